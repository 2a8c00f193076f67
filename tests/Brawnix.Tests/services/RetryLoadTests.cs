using Brawnix.Engine.Scene;
using Brawnix.services;
using Brawnix.Tests.Support;

namespace Brawnix.Tests.services;

/// <summary>A load that failed is cached as none; only callers that retry load the key again.</summary>
public class RetryLoadTests
{
    private const string Key = "Assets/Game/res/prefab/building/flaky.prefab";
    private const string Good = """{"objects":[{"name":"flaky","children":[{"name":"model"}]}]}""";

    [Fact]
    public void a_retry_loads_a_key_again_after_a_failure_and_plain_loads_keep_the_cached_none()
    {
        using var content = new TempContent((Key, "{ not a template"));
        using var game = content.StartGame();
        new GameObject("Main").AddComponent<mgrDownload>();
        mgrDownload.startDownload();

        var results = new List<GameObject?>();
        mgrDownload.loadRes<GameObject>(Key, results.Add);
        Assert.True(game.RunUntil(() => results.Count == 1, 2));
        Assert.Null(results[0]);

        // The file is readable now (a transient failure): a plain request still answers the cached none, at once.
        content.Write(Key, Good);
        mgrDownload.loadRes<GameObject>(Key, results.Add);
        Assert.Equal(2, results.Count);
        Assert.Null(results[1]);

        mgrDownload.reloadRes<GameObject>(Key, results.Add);
        Assert.True(game.RunUntil(() => results.Count == 3, 2));
        Assert.Equal("flaky", results[2]?.Name);

        // A loaded asset is never thrown away by a retry.
        Assert.False(ResLoader.forgetFailedLoad(Key));
        mgrDownload.reloadRes<GameObject>(Key, results.Add);
        Assert.Same(results[2], results[3]);
    }
}
