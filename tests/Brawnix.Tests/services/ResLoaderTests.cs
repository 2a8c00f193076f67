/*
 * Checks how ResLoader turns keys into names, loads assets, caches the results and passes UI
 * packages, textures and scenes on. A test writes the files it needs into a TempContent folder and
 * starts a game on it. Requests for uncached assets are answered during a later frame, which
 * game.Step or RunUntil runs, while cached ones are answered inside the call. The cache is keyed
 * by asset key and asset name, and it also remembers failures.
 */
using Brawnix.Engine.Assets;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Scene;
using Brawnix.services;
using Brawnix.Tests.Support;

namespace Brawnix.Tests.services;

public class ResLoaderTests
{
    private const string Prefab = "Assets/Game/res/stage/stage01.prefab";
    /// <summary>
    /// A template with one root and one child. The child lets a test see that the hierarchy was
    /// built and not just the root.
    /// </summary>
    private const string PrefabJson = """{"objects":[{"name":"stage01","children":[{"name":"floor"}]}]}""";

    /// <summary>
    /// The asset name is the file name without folder and extension. The bundle name is the whole
    /// key with slashes, dots and spaces turned into underscores.
    /// </summary>
    [Theory]
    [InlineData(Prefab, "stage01", "Assets_Game_res_stage_stage01_prefab")]
    [InlineData("Assets/Game/fgui/base/base_fui.bytes", "base_fui", "Assets_Game_fgui_base_base_fui_bytes")]
    [InlineData("Assets/Game/sound/click one.mp3", "click one", "Assets_Game_sound_click_one_mp3")]
    [InlineData("Assets/Game/SceneMain.app", "SceneMain", "Assets_Game_SceneMain_app")]
    public void names_derive_from_the_key(string key, string asset, string bundle)
    {
        Assert.Equal(asset, ResLoader.getAssetNameByKey(key));
        Assert.Equal(bundle, ResLoader.getAssetBundleNameByKey(key));
        // Without an asset name the one derived from the key is used, so null and the explicit
        // default share one cache entry.
        Assert.Equal(key + "|" + asset, ResLoader.getObjectCacheKey(key, null));
        Assert.Equal(key + "|other", ResLoader.getObjectCacheKey(key, "other"));
    }

    [Fact]
    public void concurrent_requests_share_one_load_and_answer_in_request_order()
    {
        using var content = new TempContent((Prefab, PrefabJson));
        using var game = content.StartGame();
        var got = new List<(string who, GameObject? obj)>();
        ResLoader.loadRes<GameObject>(Prefab, o => got.Add(("first", o)));
        ResLoader.loadRes<GameObject>(Prefab, o => got.Add(("second", o)));
        // No frame has run yet, so neither receiver may have been called.
        Assert.Empty(got);
        game.Step();

        Assert.Equal(["first", "second"], got.Select(g => g.who));
        Assert.NotNull(got[0].obj);
        Assert.Same(got[0].obj, got[1].obj);
        Assert.Equal("stage01", got[0].obj!.Name);
        Assert.NotNull(got[0].obj!.Transform.Find("floor"));
        Assert.Equal(1, AssetBundleManager.Of(game.Runtime).FileReadCount);

        // Cached now: answered at once, with none for another type.
        TextAsset? asText = new("x", []);
        ResLoader.loadRes<TextAsset>(Prefab, t => asText = t);
        Assert.Null(asText);
        Assert.Same(got[0].obj, ResLoader.getCache<GameObject>(Prefab, null));
        Assert.Equal(1, AssetBundleManager.Of(game.Runtime).FileReadCount);
    }

    [Fact]
    public void a_missing_asset_answers_none_and_stays_cached_as_none()
    {
        using var content = new TempContent();
        using var game = content.StartGame();
        var answers = 0;
        // A marker that differs from null, to tell an answer of none from no answer.
        object? last = "unset";
        ResLoader.loadRes<object>("Assets/none.prefab", o =>
        {
            answers++;
            last = o;
        });
        game.Step();
        Assert.Equal(1, answers);
        Assert.Null(last);
        // The failure was requested as object but is found as GameObject too: a cached none counts
        // for any type asked here.
        Assert.True(ResLoader.isCached<GameObject>("Assets/none.prefab"));
        // No frame runs before the count is checked, so the cached none has to be answered inside
        // the call.
        ResLoader.loadRes<object>("Assets/none.prefab", o => answers++);
        Assert.Equal(2, answers);
    }

    [Fact]
    public void a_receiver_that_throws_does_not_cost_the_others_their_asset()
    {
        using var content = new TempContent(("Assets/t.txt", "hello"));
        using var game = content.StartGame();
        string? text = null;
        // Registered first, so its exception is thrown before the second receiver gets its turn.
        // It has to be caught and logged for that one to be called.
        ResLoader.loadRes<TextAsset>("Assets/t.txt", _ => throw new InvalidOperationException("bad receiver"));
        ResLoader.loadRes<TextAsset>("Assets/t.txt", t => text = t?.Text);
        game.Step();
        Assert.Equal("hello", text);
        Assert.True(game.Log.Contains(LogLevel.Error, "bad receiver"));
    }

    [Fact]
    public void an_answer_nobody_waits_for_is_cached_with_a_warning()
    {
        using var game = new GameHost();
        // Calls the load's completion directly with no request pending. The cache key "k|k" is key
        // and asset name joined, which is why the lookup below passes "k" twice.
        ResLoader.onLoadPrefab("b", "k|k", null);
        Assert.True(game.Log.Contains(LogLevel.Warning, "onLoadPrefab: No Loaded Callback Exists, Mark Destroyable Object ! k|k"));
        Assert.True(ResLoader.isCached<object>("k", "k"));
    }

    [Fact]
    public void fui_packages_load_their_description_through_the_toolkit_hook()
    {
        using var content = new TempContent(("Assets/Game/fgui/base/base_fui.bytes", "{\"pkg\":\"base\"}"));
        using var game = content.StartGame();
        var results = new List<(string name, bool ok)>();

        // No registration hook is set yet, so the request answers false and logs a warning.
        ResLoader.loadFuiPackageAsync("Assets/Game/fgui/base/base", ok => results.Add(("no hook", ok)));
        game.Step();
        Assert.True(game.Log.Contains(LogLevel.Warning, "no UI toolkit"));

        var registered = new List<string>();
        ResLoader.registerFuiPackage = (path, description, done) =>
        {
            registered.Add(path + "=" + description.Text);
            done(true);
        };
        // Reports the package as known only after the hook above has run, as a real toolkit would.
        ResLoader.hasFuiPackage = name => registered.Count > 0 && name == "base";
        ResLoader.loadFuiPackageAsync("Assets/Game/fgui/base/base", ok => results.Add(("first", ok)));
        ResLoader.loadFuiPackageAsync("Assets/Game/fgui/base/base", ok => results.Add(("known", ok)));
        ResLoader.loadFuiPackageAsync("Assets/Game/fgui/gone/gone", ok => results.Add(("missing", ok)));
        game.Step();

        Assert.Equal([("no hook", false), ("first", true), ("known", true), ("missing", false)], results);
        // Two requests for the same package register it once, and the missing one never reaches
        // the hook because it has no description to pass.
        Assert.Equal(["Assets/Game/fgui/base/base={\"pkg\":\"base\"}"], registered);
    }

    [Fact]
    public void the_toolkit_resource_hook_serves_textures_and_refuses_other_types()
    {
        // The content is not a real image, so the texture asset has to come back without the bytes
        // being decoded.
        using var content = new TempContent(("Assets/Game/fgui/base/base_atlas0.png", "png-bytes"));
        using var game = content.StartGame();
        object? texture = null;
        object? other = "unset";
        ResLoader.loadFguiResTask("Assets/Game/fgui/base/base_atlas0", ".png", typeof(TextureAsset), o => texture = o);
        // The requested type decides, and string is not supported: the answer is null with an
        // error that names the type.
        ResLoader.loadFguiResTask("Assets/Game/fgui/base/base_sound", ".wav", typeof(string), o => other = o);
        game.Step();
        Assert.Equal("base_atlas0", Assert.IsType<TextureAsset>(texture).Name);
        Assert.Null(other);
        Assert.True(game.Log.Contains(LogLevel.Error, "loadFguiResAsync: 未知资源类型String"));
    }

    [Fact]
    public void scenes_load_with_or_without_activation()
    {
        const string scene = """{"name":"SceneMain","objects":[{"name":"MainCamera"}]}""";
        using var content = new TempContent(("Assets/Game/SceneMain.app", scene));
        using var game = content.StartGame();
        var preloaded = false;
        ResLoader.preLoadSceneAsync("Assets/Game/SceneMain.app", () => preloaded = true);
        game.Step();
        Assert.True(preloaded);
        // Preloading reports completion but must leave the world as it was, with none of the
        // scene's objects in it.
        Assert.Null(game.Runtime.World.Find("MainCamera"));

        var loaded = false;
        // Looks for the camera inside the callback, so loaded becomes true only if the scene's
        // objects already exist when it is called.
        ResLoader.loadSceneAsync("Assets/Game/SceneMain.app", () => loaded = game.Runtime.World.Find("MainCamera") != null);
        Assert.True(game.RunUntil(() => loaded, 1));
        Assert.Equal("SceneMain", game.Runtime.World.SceneName);
    }
}
