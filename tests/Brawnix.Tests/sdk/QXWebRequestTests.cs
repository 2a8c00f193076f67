/*
 * Checks that QXWebRequest shares downloaded images between loaders and answers text requests. The
 * constructor writes twelve picture files into a temporary content folder, starts a game on it and
 * calls QXWebRequest.Init, so each test can address a picture through key. Loads finish only as
 * frames run, which is why the tests set a Url or pass a callback, step the game, and then look at
 * the result. The static texture2dCache counts in refs how many loaders hold a picture, and that
 * count decides what may be evicted.
 */
using Brawnix.Engine.Assets;
using Brawnix.Engine.UI;
using Brawnix.sdk;
using Brawnix.Tests.Support;

namespace Brawnix.Tests.sdk;

/// <summary>Images by content address through the shared cache (web addresses take the same path after the download).</summary>
public sealed class QXWebRequestTests : IDisposable
{
    private const int Images = 12;
    private readonly TempContent content = new();
    private readonly GameHost game;

    public QXWebRequestTests()
    {
        // All files hold the same picture, so tests tell images apart by address and texture
        // object, not by content.
        var png = Brawnix.AdArt.AdPictures.AutoClick();
        for (var i = 0; i < Images; i++)
        {
            var path = Path.Combine(content.Directory, key(i));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, png);
        }

        // The files are written before the game starts on the folder, and one frame runs after
        // Init before a test makes its first request.
        game = content.StartGame();
        QXWebRequest.Init();
        game.Step();
    }

    public void Dispose()
    {
        // The game reads from the content folder, so it is ended before the folder's owner is
        // disposed.
        game.Dispose();
        content.Dispose();
    }

    private static string key(int i) => "Assets/Game/res/ads/pic" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png";

    [Fact]
    public void two_loaders_asking_before_the_image_arrived_share_one_load()
    {
        // No frame runs between the two assignments, so the second request arrives while the first
        // is still pending and has to join it. One file read and one shared texture object prove
        // that it did.
        var a = new QXGLoader { Url = key(0) };
        var b = new QXGLoader { Url = key(0) };
        game.StepFrames(2);

        Assert.NotNull(a.Texture);
        Assert.Same(a.Texture, b.Texture);
        Assert.Equal((480, 270), (a.Texture!.Width, a.Texture.Height));
        Assert.Equal(1, AssetBundleManager.Of(game.Runtime).FileReadCount);
    }

    [Fact]
    public void a_loader_whose_address_changed_while_loading_keeps_the_new_picture()
    {
        var loader = new QXGLoader { Url = key(0) };
        // Both loads are now outstanding for one loader. When the answer for key(0) comes in, it
        // must not overwrite the newer choice.
        loader.Url = key(1);
        game.StepFrames(2);

        Assert.Same(QXWebRequest.GetFromCache(key(1)), loader.Texture);
        Assert.Equal(1, QXWebRequest.texture2dCache[key(1)].refs);
        // The outdated picture is still cached, but nobody holds it. A reference left here would
        // keep it from ever being evicted.
        Assert.Equal(0, QXWebRequest.texture2dCache[key(0)].refs);
    }

    [Fact]
    public void a_missing_image_answers_every_waiting_callback_with_none_and_caches_nothing()
    {
        var got = new List<UITexture?> { new QXGLoader().Texture };
        got.Clear();
        QXWebRequest.Inst!.GetImageRequest("Assets/Game/res/ads/none.png", got.Add, true);
        QXWebRequest.Inst.GetImageRequest("Assets/Game/res/ads/none.png", got.Add, true);
        game.StepFrames(2);

        // One null per request: joined requests each get their own answer, even when the load
        // fails.
        Assert.Equal([null, null], got);
        Assert.Null(QXWebRequest.GetFromCache("Assets/Game/res/ads/none.png"));
    }

    [Fact]
    public void the_cache_keeps_held_images_and_only_the_most_recent_idle_ones()
    {
        // A banner refreshing for hours: each new picture replaces the last in the same loader.
        var held = new QXGLoader { Url = key(0) };
        var banner = new QXGLoader();
        game.StepFrames(2);
        for (var i = 1; i < Images; i++)
        {
            // Changing the Url releases the previous picture, which becomes idle once its
            // reference is gone. The held loader keeps key(0) referenced through the whole loop.
            banner.Url = key(i);
            game.StepFrames(2);
            Assert.NotNull(banner.Texture);
        }

        // The two extra entries are the held key(0) and the banner's current key(11); the limit
        // applies to idle pictures only. Of the replaced pictures 1 to 10, key(1) has been idle
        // longest and is gone.
        Assert.Equal(QXWebRequest.MAX_IDLE_IMAGES + 2, QXWebRequest.texture2dCache.Count);
        Assert.NotNull(QXWebRequest.GetFromCache(key(0)));
        Assert.NotNull(QXWebRequest.GetFromCache(key(Images - 1)));
        Assert.Null(QXWebRequest.GetFromCache(key(1)));
        Assert.Same(held.Texture, QXWebRequest.GetFromCache(key(0)));

        held.Dispose();
        banner.Dispose();
        // Disposing the loaders makes both pictures idle, and the cache is trimmed back to its
        // limit at once, without another frame.
        Assert.Equal(QXWebRequest.MAX_IDLE_IMAGES, QXWebRequest.texture2dCache.Count);
        Assert.All(QXWebRequest.texture2dCache.Values, e => Assert.Equal(0, e.refs));
    }

    [Fact]
    public void text_requests_answer_once_with_the_body_or_the_error()
    {
        using var server = new Brawnix.Tests.Http.LocalHttpServer(r => r.Target == "/ok" ? (200, "隐私政策") : (404, "none"));
        var got = new List<(bool Ok, string Text)>();
        QXWebRequest.Inst!.GetRequest(server.BaseUrl + "/ok", (ok, text) => got.Add((ok, text)));
        QXWebRequest.Inst.PostRequest(server.BaseUrl + "/missing", "a=1", (ok, text) => got.Add((ok, text)));
        // This address has no scheme or host, so it must be answered with an error through the
        // callback instead of an exception.
        QXWebRequest.Inst.GetRequest("policy.txt", (ok, text) => got.Add((ok, text)));

        // The three answers may come in any order, so the test waits for their number and then
        // searches the list rather than indexing it.
        game.WaitForReal(() => got.Count == 3);

        Assert.Contains((true, "隐私政策"), got);
        Assert.Contains(got, g => !g.Ok && g.Text.Contains("404", StringComparison.Ordinal));
        Assert.Contains(got, g => !g.Ok && g.Text.StartsWith("not an absolute URL", StringComparison.Ordinal));
        Assert.True(game.Log.Contains("_PostRequest1 Error:"));
        Assert.Equal("application/x-www-form-urlencoded;charset=utf-8", server.Requests.Single(r => r.Method == "POST").Headers["content-type"]);
    }
}
