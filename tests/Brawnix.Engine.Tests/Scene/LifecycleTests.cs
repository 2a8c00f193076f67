/*
 * Fixes the order and timing of lifecycle calls as the host steps frames. Recorder behaviours
 * write tagged entries into one shared list, which each test compares with the expected sequence.
 * Awake runs as soon as a behaviour is added to a live object, Start waits for the next frame and
 * comes before that frame's updates, and destruction and scene changes are requested first and
 * carried out during a step. The host is created before any object, because new GameObject
 * attaches to its world without being given it.
 */
using Brawnix.Engine.Hosting;
using Brawnix.Engine.Scene;

namespace Brawnix.Engine.Tests.Scene;

public class LifecycleTests
{
    [Fact]
    public void awake_on_add_start_before_first_update_updates_in_creation_order()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        new GameObject("a").AddComponent(new Recorder { Tag = "a", Journal = journal });
        new GameObject("b").AddComponent(new Recorder { Tag = "b", Journal = journal });
        Assert.Equal(["a.awake", "b.awake"], journal);

        host.StepFrames(2);

        // Starts form a phase of their own: b.start comes before a.update, so an Update can rely
        // on its neighbours having started.
        Assert.Equal(["a.awake", "b.awake", "a.start", "b.start", "a.update", "b.update", "a.update", "b.update"], journal);
    }

    [Fact]
    public void a_behaviour_created_during_an_update_starts_on_the_next_frame()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var spawner = (Recorder)new GameObject("spawner").AddComponent(new Recorder { Tag = "s", Journal = journal });
        spawner.OnUpdate = self =>
        {
            // The guard limits the spawning to the first frame, whose count is 1; without it the
            // second step would create another child.
            if (self.Runtime.Time.FrameCount == 1)
            {
                new GameObject("child").AddComponent(new Recorder { Tag = "c", Journal = journal });
            }
        };

        host.Step();
        Assert.Equal(["s.awake", "s.start", "s.update", "c.awake"], journal);
        journal.Clear();
        host.Step();
        // The child's Start comes ahead of the spawner's Update although the child is newer, since
        // pending starts run before the updates.
        Assert.Equal(["c.start", "s.update", "c.update"], journal);
    }

    /// <summary>
    /// Adds to the behaviour list of its own object while the behaviours of that object are being
    /// woken.
    /// </summary>
    private sealed class AddsOnAwake : Behaviour
    {
        protected internal override void Awake() => GameObject.AddComponent(new Recorder { Tag = "added", Journal = [] });
    }

    [Fact]
    public void a_behaviour_that_adds_another_in_awake_while_its_scene_is_instantiated_wakes_both()
    {
        using var host = new HeadlessHost();
        var template = GameObject.CreateDetached("main");
        template.AddComponent(new AddsOnAwake());
        GameObject.CreateDetached("child", template.Transform).AddComponent(new Recorder { Tag = "c", Journal = [] });

        var copy = host.Runtime.World.Instantiate(template);

        // The template holds one behaviour and never ran its Awake, so the second one must come
        // from the copy's own Awake.
        Assert.Equal(2, copy.Behaviours.Count);
        Assert.All(copy.Behaviours, b => Assert.True(b.IsAwake));
        Assert.True(copy.Transform.GetChild(0).GameObject.Behaviours[0].IsAwake);
    }

    [Fact]
    public void destroy_during_update_is_deferred_and_skips_the_rest_of_the_frame()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var victim = new GameObject("victim");
        var killer = (Recorder)new GameObject("killer").AddComponent(new Recorder { Tag = "k", Journal = journal });
        // Added after the killer's recorder, so its update comes later in the frame and can still
        // be skipped. The order follows when behaviours are added, not when their objects were
        // created, since victim is the older object.
        victim.AddComponent(new Recorder { Tag = "v", Journal = journal });
        host.Step();
        journal.Clear();

        killer.OnUpdate = self =>
        {
            host.Runtime.World.Destroy(victim);
            // Between the request and the end of the step the object is in an in-between state:
            // Exists is already false, but IsDestroyed only turns true once OnDestroy has been
            // called.
            Assert.True(victim.IsDestroying);
            Assert.False(victim.Exists);
            Assert.False(victim.IsDestroyed);
            journal.Add("asked");
        };
        host.Step();

        Assert.Equal(["k.update", "asked", "v.destroy"], journal);
        Assert.True(victim.IsDestroyed);
        Assert.Null(host.Runtime.World.Find("victim"));
        host.Step();
        Assert.DoesNotContain("v.update", journal);
    }

    [Fact]
    public void inactive_objects_are_not_updated_and_start_when_activated()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform);
        child.AddComponent(new Recorder { Tag = "r", Journal = journal });
        // The recorder already woke when it was added; switching off the parent holds back only
        // Start and Update, and hides the child from World.Find.
        parent.SetActive(false);
        host.StepFrames(2);
        Assert.DoesNotContain("r.start", journal);
        Assert.Null(host.Runtime.World.Find("child"));

        parent.SetActive(true);
        host.Step();
        // Start was postponed, not lost, and runs in the first frame after the parent is active
        // again.
        Assert.Contains("r.start", journal);
        Assert.Contains("r.update", journal);
        Assert.Same(child, host.Runtime.World.Find("child"));
    }

    [Fact]
    public void shutdown_runs_hooks_then_destroys_keep_alive_objects_too()
    {
        // Declared without using, because Dispose is the step under test and the journal is read
        // after it.
        var host = new HeadlessHost();
        var journal = new List<string>();
        var keeper = new GameObject("keeper");
        host.Runtime.World.DontDestroyOnLoad(keeper);
        keeper.AddComponent(new Recorder { Tag = "keeper", Journal = journal });
        host.Runtime.AddShutdownHook(() => journal.Add("hook"));
        host.Step();
        host.Dispose();
        // The hook comes before the destroy entry, so shutdown hooks can still work with existing
        // objects.
        Assert.Equal(["keeper.awake", "keeper.start", "keeper.update", "hook", "keeper.destroy"], journal);
    }

    [Fact]
    public void scene_change_is_applied_next_frame_and_keeps_keep_alive_roots()
    {
        using var host = new HeadlessHost();
        var world = host.Runtime.World;
        var keeper = new GameObject("keeper");
        world.DontDestroyOnLoad(keeper);
        var old = new GameObject("old");
        // The loaded name and the name inside the JSON differ in case, which shows that SceneName
        // is taken from the JSON.
        var scene = SceneLoader.Parse("next", """{ "name": "Next", "objects": [ { "name": "fresh" } ] }""");

        world.LoadScene(scene);
        // LoadScene only queues the change, so code that calls it in mid-frame can go on using the
        // old objects.
        Assert.True(old.Exists);
        host.Step();

        Assert.True(old.IsDestroyed);
        Assert.True(keeper.Exists);
        Assert.NotNull(world.Find("fresh"));
        Assert.Equal("Next", world.SceneName);
    }

    [Fact]
    public void a_child_moved_out_of_a_destroyed_parent_in_the_same_frame_lives_on()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var doomed = new GameObject("doomed");
        var child = new GameObject("child", doomed.Transform);
        child.AddComponent(new Recorder { Tag = "c", Journal = journal });
        var shelter = new GameObject("shelter");
        host.Step();

        host.Runtime.World.Destroy(doomed);
        // Destruction takes in the children that doomed has when it is carried out, not those it
        // had at the request, so moving the child before the step saves it.
        child.Transform.SetParent(shelter.Transform);
        host.Step();
        journal.Clear();
        host.Step();

        Assert.True(doomed.IsDestroyed);
        Assert.True(child.Exists);
        // A lone update shows that the move neither destroyed the child nor made it start again.
        Assert.Equal(["c.update"], journal);
    }

    [Fact]
    public void a_child_taken_out_of_a_keep_alive_object_is_still_kept_across_a_scene_change()
    {
        using var host = new HeadlessHost();
        var world = host.Runtime.World;
        var keeper = new GameObject("keeper");
        var kept = new GameObject("kept", keeper.Transform);
        var loose = new GameObject("loose", kept.Transform);
        world.DontDestroyOnLoad(keeper);
        // loose becomes a root of its own here. It was below keeper when keeper was marked, and
        // that protection must go with it.
        loose.Transform.SetParent(null);

        world.LoadScene(SceneLoader.Parse("next", """{ "objects": [] }"""));
        host.Step();

        Assert.True(keeper.Exists);
        Assert.True(kept.Exists);
        Assert.True(loose.Exists);
    }
}
