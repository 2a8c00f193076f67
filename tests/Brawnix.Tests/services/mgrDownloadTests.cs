/*
 * Exercises the mgrDownload queue: when it runs, the order in which it serves requests, and what
 * callers receive for cached, empty and unreadable paths. Each test starts a game on three small
 * text files and, where the queue has to run, attaches the component. Requests go in through
 * static methods, and a list or counter in the test records the answers while the game is stepped.
 */
using Brawnix.Engine.Assets;
using Brawnix.Engine.Scene;
using Brawnix.services;
using Brawnix.Tests.Support;

namespace Brawnix.Tests.services;

public class mgrDownloadTests
{
    private static TempContent Content() => new(("Assets/a.txt", "a"), ("Assets/b.txt", "b"), ("Assets/c.txt", "c"));

    /// <summary>
    /// Taking the game as a parameter makes the caller start one first, since the GameObject is
    /// created without naming a host.
    /// </summary>
    private static void Attach(GameHost game) => new GameObject("Main").AddComponent<mgrDownload>();

    [Fact]
    public void the_queue_waits_for_startDownload_then_loads_by_priority_then_request_order_one_at_a_time()
    {
        using var content = Content();
        using var game = content.StartGame();
        Attach(game);
        var order = new List<string>();
        mgrDownload.loadRes<TextAsset>("Assets/a.txt", t => order.Add(t!.Text), DownloadPriority.pri0);
        mgrDownload.loadRes<TextAsset>("Assets/b.txt", t => order.Add(t!.Text), DownloadPriority.pri10);
        mgrDownload.loadRes<TextAsset>("Assets/c.txt", t => order.Add(t!.Text), DownloadPriority.pri0);

        // A second request joins the queued item; its own priority is ignored.
        mgrDownload.loadRes<TextAsset>("Assets/c.txt", t => order.Add("c again"), DownloadPriority.pri20);
        // The component is already attached, so a second without answers shows that it is
        // startDownload the queue waits for.
        game.RunFor(1);
        Assert.Empty(order);

        mgrDownload.startDownload();
        var frames = new List<long>();
        var seen = 0;
        Assert.True(game.RunUntil(
            () =>
            {
                // Notes the frame in which the number of answers grows. Both callbacks for c.txt
                // arrive in one frame, so four answers give three frames.
                if (order.Count != seen)
                {
                    seen = order.Count;
                    frames.Add(game.Host.Frame);
                }

                return order.Count == 4;
            },
            3));
        // b has pri10 and goes first, while a and c share pri0 and keep their request order. Had
        // the repeated request raised c to pri20, c would have led.
        Assert.Equal(["b", "a", "c", "c again"], order);
        Assert.Equal(3, frames.Count);
        // At 60 frames a second, 0.1 s is six frames, and the limit of five leaves one frame of
        // slack.
        Assert.All(frames.Zip(frames.Skip(1)), p => Assert.True(p.Second - p.First >= 5, "one load per 0.1 s poll"));
        Assert.Empty(mgrDownload.downloadQueneDict);
        Assert.Null(mgrDownload.currLoadingQueneItemCacheKey);
    }

    [Fact]
    public void cached_assets_answer_at_once_and_empty_requests_answer_none()
    {
        using var content = Content();
        using var game = content.StartGame();
        string? first = null;
        ResLoader.loadRes<TextAsset>("Assets/a.txt", t => first = t?.Text);
        game.Step();
        Assert.Equal("a", first);

        string? cached = null;
        // No component is attached and no frame is stepped after this call, so the answer has to
        // come from the cache inside the call itself.
        mgrDownload.loadRes<TextAsset>("Assets/a.txt", t => cached = t?.Text);
        Assert.Equal("a", cached);
        var none = true;
        mgrDownload.loadRes<TextAsset>("", null, t => none = t == null);
        Assert.True(none);
        Assert.Empty(mgrDownload.downloadQueneDict);
    }

    [Fact]
    public void stopDownload_pauses_the_queue()
    {
        using var content = Content();
        using var game = content.StartGame();
        Attach(game);
        mgrDownload.startDownload();
        mgrDownload.stopDownload();
        var n = 0;
        mgrDownload.loadRes<TextAsset>("Assets/a.txt", _ => n++);
        // One second spans about ten polls, ample time for a load if the queue were still running.
        game.RunFor(1);
        Assert.Equal(0, n);
        mgrDownload.startDownload();
        game.RunFor(0.3);
        Assert.Equal(1, n);
    }

    [Theory]
    [InlineData("deleted")]
    [InlineData("a folder")]
    public void a_file_that_fails_to_open_answers_none_to_every_waiting_caller_and_the_queue_goes_on(string fault)
    {
        using var content = Content();
        using var game = content.StartGame();
        Attach(game);
        AssetBundleManager.Of(game.Runtime).Initialize("StreamingAssets", null);
        var path = Path.Combine(content.Directory, "Assets/a.txt");
        // Removed after the game has started, so the fault shows when the file is opened. In the
        // other case a folder takes its name: the path exists but can't be read as a file.
        File.Delete(path);
        if (fault == "a folder")
        {
            Directory.CreateDirectory(path);
        }

        var answers = new List<string>();
        mgrDownload.loadRes<TextAsset>("Assets/a.txt", t => answers.Add("first " + (t?.Text ?? "none")), DownloadPriority.pri10);
        mgrDownload.loadRes<TextAsset>("Assets/a.txt", t => answers.Add("second " + (t?.Text ?? "none")));
        mgrDownload.loadRes<TextAsset>("Assets/b.txt", t => answers.Add("b " + (t?.Text ?? "none")));
        ResLoader.loadRes<TextAsset>("Assets/a.txt", t => answers.Add("direct " + (t?.Text ?? "none")));
        mgrDownload.startDownload();

        Assert.True(game.RunUntil(() => answers.Count == 4, 3));
        // The direct request doesn't wait for startDownload, so it is answered first though it was
        // made last. The two queued requests share one item and answer in request order, and b
        // shows that the failure didn't hold up the queue.
        Assert.Equal(["direct none", "first none", "second none", "b b"], answers);
    }
}
