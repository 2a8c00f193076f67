/*
 * Exercises the asset bundle manager against a small content folder written to the temp directory.
 * The constructor writes the files, starts a headless host on them and takes the manager from its
 * runtime; xUnit makes a new instance per test, so no test sees another's files or loaders. Loads
 * answer through callbacks during host steps, so the tests request, step and then check. Where a
 * worker does the parsing, StepUntil keeps stepping until the answer arrives.
 */
using Brawnix.Engine.Assets;
using Brawnix.Engine.Hosting;
using Brawnix.Engine.Scene;

namespace Brawnix.Engine.Tests.Assets;

public sealed class AssetBundleManagerTests : IDisposable
{
    /// <summary>
    /// The random part keeps tests that run at the same time out of each other's folders.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "brawnix-abm-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;
    private readonly AssetBundleManager manager;

    /// <summary>
    /// The files must exist before the host starts on the folder. Their number is checked by the
    /// initialize test, so a file added here changes its expected count of 7.
    /// </summary>
    public AssetBundleManagerTests()
    {
        Write("Assets/Game/cfg/allCfgDb.json", "{\"a\":1}");
        Write("Assets/Game/res/prefab/item/000Pencil.prefab", """{"objects":[{"name":"pencil","position":[1,2,3]}]}""");
        Write("Assets/Game/res/two roots.prefab", """{"objects":[{"name":"l"},{"name":"r"}]}""");
        Write("Assets/Game/res/broken.prefab", "{ not json");
        Write("Assets/Game/fgui/base/base_atlas0.png", "PNG");
        Write("Assets/Game/SceneMain.app", """{"name":"SceneMain","objects":[{"name":"stage"}]}""");
        Write("Assets/Game/sound/bgm.mp3", "ID3");
        host = new HeadlessHost(new HeadlessHostOptions { ContentDirectory = dir });
        manager = AssetBundleManager.Of(host.Runtime);
    }

    public void Dispose()
    {
        // The host goes first, so that it no longer works on the folder when that is deleted.
        host.Dispose();
        Directory.Delete(dir, true);
    }

    [Fact]
    public void initialize_maps_every_file_to_its_bundle_and_answers_on_a_later_frame()
    {
        var ready = false;
        manager.Initialize("StreamingAssets", () => ready = true);
        // Checked before any step: the callback must not run inside Initialize, even though the
        // files are local.
        Assert.False(ready);
        host.Step();
        Assert.True(ready);
        Assert.Equal("StreamingAssets", manager.ManifestName);
        Assert.Equal(7, manager.BundleCount);
        // Slashes, spaces and dots all become underscores in a bundle name, so the name alone
        // cannot be turned back into a key; the manager has to keep the mapping.
        Assert.Equal("Assets/Game/res/two roots.prefab", manager.KeyOf("Assets_Game_res_two_roots_prefab"));
        Assert.Equal("Assets/Game/cfg/allCfgDb.json", manager.KeyOf(AssetBundleManager.BundleNameOf("Assets/Game/cfg/allCfgDb.json")));
        Assert.Same(manager, AssetBundleManager.Of(host.Runtime));
    }

    /// <summary>
    /// Each row is key, asset name and expected type. A null name accepts whatever the bundle
    /// holds, while a null type means the answer must be null: for broken JSON, for a name that
    /// does not match the file, and for a missing file.
    /// </summary>
    public static TheoryData<string, string?, Type?> Loads => new()
    {
        { "Assets/Game/cfg/allCfgDb.json", "allCfgDb", typeof(TextAsset) },
        { "Assets/Game/sound/bgm.mp3", null, typeof(Brawnix.Engine.Audio.AudioClip) },
        { "Assets/Game/fgui/base/base_atlas0.png", "base_atlas0", typeof(TextureAsset) },
        { "Assets/Game/res/prefab/item/000Pencil.prefab", "000Pencil", typeof(GameObject) },
        { "Assets/Game/SceneMain.app", "SceneMain", typeof(SceneAsset) },
        { "Assets/Game/res/broken.prefab", "broken", null },
        { "Assets/Game/res/prefab/item/000Pencil.prefab", "otherName", null },
        { "Assets/Game/nothing.txt", "nothing", null },
    };

    [Theory]
    [MemberData(nameof(Loads))]
    public void assets_load_by_extension_and_missing_ones_answer_none(string key, string? assetName, Type? expected)
    {
        // On the main thread the answer comes on the next frame; parsed on a worker, once the parse is done.
        foreach (var onWorkers in new[] { false, true })
        {
            manager.ParseOnWorkers = onWorkers;
            // Kept apart from result, because a null result alone could not tell "answered with
            // nothing" from "not answered yet".
            var answered = false;
            object? result = null;
            manager.LoadAssetAsync(AssetBundleManager.BundleNameOf(key), assetName, o =>
            {
                answered = true;
                result = o;
            });
            Assert.False(answered);
            host.Step();
            // On the main thread one step has to be enough; only the worker case may go on
            // stepping, since its parse can outlast a frame.
            Assert.True(answered || (onWorkers && StepUntil(() => answered)));
            if (expected == null)
            {
                Assert.Null(result);
            }
            else
            {
                Assert.IsType(expected, result);
            }
        }
    }

    /// <summary>
    /// A file with one top object gives that object as the template. With two, "l" and "r" become
    /// children of a new root that takes the file's name.
    /// </summary>
    [Fact]
    public void templates_are_detached_roots_and_several_top_objects_get_one_root()
    {
        GameObject? pencil = null;
        GameObject? pair = null;
        manager.LoadAssetAsync("Assets_Game_res_prefab_item_000Pencil_prefab", "000Pencil", o => pencil = o as GameObject);
        manager.LoadAssetAsync("Assets_Game_res_two_roots_prefab", null, o => pair = o as GameObject);
        host.Step();
        Assert.True(pencil!.IsDetached);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), pencil.Transform.LocalPosition);
        // Loading must only prepare templates; nothing may appear in the world until they are
        // instantiated.
        Assert.Empty(host.Runtime.World.Roots);
        Assert.Equal("two roots", pair!.Name);
        Assert.NotNull(pair.Transform.Find("l"));
        Assert.NotNull(pair.Transform.Find("r"));
    }

    /// <summary>
    /// The broken prefab would fail in the normal parser, so an answer proves the replacement ran.
    /// It receives the name without its extension and the raw bytes, of which "{ not json" has 10.
    /// </summary>
    [Fact]
    public void a_registered_loader_replaces_the_template_parser()
    {
        manager.RegisterLoader(".prefab", (name, bytes) => "custom " + name + " " + bytes.Length);
        object? result = null;
        manager.LoadAssetAsync("Assets_Game_res_broken_prefab", null, o => result = o);
        host.Step();
        Assert.Equal("custom broken 10", result);
    }

    [Fact]
    public void loads_asked_for_inside_an_answer_wait_for_the_next_frame()
    {
        var frames = new List<long>();
        manager.LoadAssetAsync("Assets_Game_sound_bgm_mp3", null, _ =>
        {
            frames.Add(host.Frame);
            manager.LoadAssetAsync("Assets_Game_sound_bgm_mp3", null, _ => frames.Add(host.Frame));
        });
        host.StepFrames(3);
        // The inner request is made during frame 1 and answered in frame 2. Were it served in the
        // same pass, both entries would be 1.
        Assert.Equal([1L, 2L], frames);
    }

    [Fact]
    public void a_scene_activates_before_its_answer_and_a_preloaded_one_stays_inactive()
    {
        SceneAsset? pre = null;
        manager.LoadSceneAsync("Assets_Game_SceneMain_app", "SceneMain", false, s => pre = s);
        host.Step();
        Assert.NotNull(pre);
        // The scene asset was delivered, but with activation off its objects must not be in the
        // world.
        Assert.Null(host.Runtime.World.Find("stage"));

        var activeOnAnswer = false;
        // The lookup runs inside the callback, so it sees the world as it is at the moment of the
        // answer, not after the remaining steps.
        manager.LoadSceneAsync("Assets_Game_SceneMain_app", "SceneMain", true, _ => activeOnAnswer = host.Runtime.World.Find("stage") != null);
        host.StepFrames(3);
        Assert.True(activeOnAnswer);
        Assert.Equal("SceneMain", host.Runtime.World.SceneName);

        // Starts as a non-null scene, so that null afterwards proves the callback ran and
        // delivered nothing.
        SceneAsset? missing = pre;
        manager.LoadSceneAsync("Assets_Game_Nope_app", "Nope", true, s => missing = s);
        host.Step();
        Assert.Null(missing);
    }

    [Fact]
    public void a_template_parsed_on_a_worker_answers_once_its_parse_is_done_while_other_loads_go_on()
    {
        manager.ParseOnWorkers = true;
        using var gate = new ManualResetEventSlim();
        manager.RegisterLoader(".prefab", (name, _) =>
        {
            // Holds the parse until the test opens the gate. If it ran on the main thread,
            // stepping would block here until the timeout, and the later check that pencil is
            // still null would fail.
            gate.Wait(TimeSpan.FromSeconds(10));
            return GameObject.CreateDetached(name);
        });
        GameObject? pencil = null;
        var sound = false;
        manager.LoadAssetAsync("Assets_Game_res_prefab_item_000Pencil_prefab", null, o => pencil = o as GameObject);
        // Requested after the blocked template, so its arrival shows that a pending parse does not
        // hold up the queue.
        manager.LoadAssetAsync("Assets_Game_sound_bgm_mp3", null, _ => sound = true);
        host.StepFrames(3);
        Assert.True(sound);
        Assert.Null(pencil);

        gate.Set();
        Assert.True(StepUntil(() => pencil != null));
        Assert.Equal("000Pencil", pencil!.Name);
        Assert.True(pencil.IsDetached);

        // Scenes too: activated on the main thread before the answer.
        var activeOnAnswer = false;
        manager.LoadSceneAsync("Assets_Game_SceneMain_app", "SceneMain", true, _ => activeOnAnswer = host.Runtime.World.Find("stage") != null);
        // The flag turns true only if the stage was present when the answer came; a late
        // activation would run into the time limit.
        Assert.True(StepUntil(() => activeOnAnswer));
    }

    // Frames until the answer came (a worker's parse takes wall time, not frames).
    private bool StepUntil(Func<bool> answered) => SpinWait.SpinUntil(
        () =>
        {
            // Each poll advances one frame, because a finished parse is only answered during a
            // step. After ten seconds the wait gives up and returns false.
            host.Step();
            return answered();
        },
        TimeSpan.FromSeconds(10));

    /// <summary>
    /// Keys are relative paths with forward slashes. Those with "." or ".." segments, a leading
    /// slash or backslashes resolve to null.
    /// </summary>
    [Theory]
    [InlineData("Assets/Game/SceneMain.app", true)]
    [InlineData("../outside.txt", false)]
    [InlineData("Assets/../../outside.txt", false)]
    [InlineData("Assets/./x.txt", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("Assets\\..\\x.txt", false)]
    [InlineData("", false)]
    public void keys_resolve_only_inside_the_content_folder(string key, bool inside)
    {
        var path = manager.ResolveKeyPath(key);
        Assert.Equal(inside, path != null);
        if (path != null)
        {
            // The resolved path is absolute, so it is compared with the full form of the content
            // folder.
            Assert.StartsWith(Path.GetFullPath(dir), path, StringComparison.Ordinal);
        }
    }

    private void Write(string key, string text)
    {
        var path = Path.Combine(dir, key);
        // WriteAllText does not create folders, so the key's parent folders are made first.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
