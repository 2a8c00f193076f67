/*
 * Checks the animator by stepping a headless host in fixed frames and reading transforms, state
 * info and recorded state exits. Most tests take their host, animator and arm from Rig, which
 * parses the controller text below; the others build templates, curves or content files of their
 * own. Times follow from the frame delta of 0.05 s, so 20 frames are one second. ExitCounter,
 * named in the controller text, collects the exits that the tests count.
 */
using System.Numerics;
using Brawnix.Engine.Animation;
using Brawnix.Engine.Hosting;
using Brawnix.Engine.Scene;

namespace Brawnix.Engine.Tests.Animation;

public class AnimatorTests
{
    // Layer 0 walks "arm" to x = 1 (linear, looping, 1 s); layer 1 "Hand" has an empty state and a
    // one-shot "atk" (1 s) that puts the arm at x = 10 and hands over to "empty".
    private const string Controller = """
        {
          "parameters": [{ "name": "HandSpeed", "value": 1 }],
          "layers": [
            { "name": "Base Layer", "defaultState": "walk", "states": [
              { "name": "walk", "fade": 0, "clip": { "length": 1, "loop": true, "curves": [
                { "path": "arm", "property": "position", "interpolation": "linear", "keys": [[0, 0, 0, 0], [1, 1, 0, 0]] }] } },
              { "name": "hold", "fade": 0, "clip": { "length": 1, "loop": true, "curves": [
                { "path": "arm", "property": "position", "interpolation": "linear", "keys": [[0, 5, 0, 0], [1, 5, 0, 0]] }] } }] },
            { "name": "Hand", "weight": 1, "defaultState": "empty", "states": [
              { "name": "empty", "fade": 0 },
              { "name": "atk", "fade": 0, "speedParameter": "HandSpeed", "next": "empty",
                "behaviours": [{ "type": "Brawnix.Engine.Tests.Animation.ExitCounter" }],
                "clip": { "length": 1, "loop": false, "curves": [
                  { "path": "arm", "property": "position", "interpolation": "linear", "keys": [[0, 10, 0, 0], [1, 10, 0, 0]] },
                  { "path": "arm/hand", "property": "rotation", "interpolation": "linear", "keys": [[0, 0, 0, 0], [1, 0, 90, 0]] }] } }] }
          ]
        }
        """;

    /// <summary>
    /// Builds avatar &gt; arm &gt; hand, the paths the curves name, with the animator on the root.
    /// The caller owns the host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, Animator Animator, Transform Arm) Rig()
    {
        var host = new HeadlessHost(new HeadlessHostOptions { FrameDelta = 0.05 });
        // A fresh list for each rig, so exits from an earlier test are not counted.
        ExitCounter.Exits.Value = [];
        var root = new GameObject("avatar");
        var arm = new GameObject("arm", root.Transform);
        _ = new GameObject("hand", arm.Transform);
        // The clips are written inline in the controller text, so the lookup passed here has
        // nothing to supply and returns null.
        var animator = new Animator { ControllerAsset = AnimatorController.Parse("test", Controller, _ => null) };
        root.AddComponent(animator);
        return (host, animator, arm.Transform);
    }

    /// <summary>
    /// States can be asked for by hash or by name. "atk" belongs to layer 1 alone, and a layer
    /// index out of range answers false instead of throwing.
    /// </summary>
    [Fact]
    public void layers_are_found_by_name_and_know_their_states()
    {
        var (host, animator, _) = Rig();
        using (host)
        {
            Assert.Equal(1, animator.GetLayerIndex("Hand"));
            Assert.Equal(-1, animator.GetLayerIndex("Nope"));
            Assert.True(animator.HasState(1, Animator.StringToHash("atk")));
            Assert.False(animator.HasState(0, "atk"));
            Assert.False(animator.HasState(5, "atk"));
        }
    }

    /// <summary>
    /// The result is base * (1 - weight) + upper * weight. With walk at 0.5 and atk at 10, weight
    /// 0.5 gives 0.25 + 5 = 5.25, and weight 0 leaves the walk's 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 10f)]
    [InlineData(0.5f, 5.25f)]
    [InlineData(0f, 0.5f)]
    public void a_higher_layer_overrides_the_lower_by_its_weight(float weight, float expectedX)
    {
        var (host, animator, arm) = Rig();
        using (host)
        {
            animator.SetLayerWeight(1, weight);
            animator.Play("atk", 1);
            host.StepFrames(10); // 0.5 s: walk is at x = 0.5
            Assert.Equal(expectedX, arm.LocalPosition.X, 3);
        }
    }

    [Fact]
    public void a_one_shot_state_reports_its_end_once_with_its_hash_and_layer_then_moves_on()
    {
        var (host, animator, arm) = Rig();
        using (host)
        {
            animator.Play("atk", 1);
            // Three seconds is well past the one-second clip, so a second report of the same end
            // would show up in the list.
            host.RunFor(3);
            var exit = Assert.Single(ExitCounter.Exits.Value!);
            Assert.Equal((Animator.StringToHash("atk"), 1), exit);
            Assert.True(animator.GetCurrentAnimatorStateInfo(1).IsName("empty"));
            // The walk keeps x between 0 and 1 while atk holds it at 10, so a small x proves that
            // the empty state no longer covers the base layer.
            Assert.True(arm.LocalPosition.X < 1.01f, "the base layer shows again");
        }
    }

    /// <summary>
    /// The "atk" state names HandSpeed as its speed parameter, so the float set here multiplies its
    /// time.
    /// </summary>
    [Fact]
    public void the_speed_parameter_scales_the_playback_rate()
    {
        var (host, animator, _) = Rig();
        using (host)
        {
            animator.SetFloat("HandSpeed", 2);
            animator.Play("atk", 1);
            host.StepFrames(5); // 0.25 s at double speed
            Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(1).NormalizedTime, 3);
            // Six more frames make 0.55 s, or 1.1 s of clip time at double speed: just past the
            // end. At normal speed the clip would still be running and no exit would be recorded.
            host.StepFrames(6);
            Assert.Single(ExitCounter.Exits.Value!);
        }
    }

    [Fact]
    public void playing_a_running_state_from_the_start_restarts_it_without_reporting_an_end()
    {
        var (host, animator, arm) = Rig();
        using (host)
        {
            animator.Play("atk", 1);
            host.StepFrames(14); // 0.7 s in
            Assert.Equal(0.7f, animator.GetCurrentAnimatorStateInfo(1).NormalizedTime, 3);
            // The explicit start time of 0 sends the running state back to its beginning; two
            // frames later it stands at 0.1, not at 0.8.
            animator.Play("atk", 1, 0);
            host.StepFrames(2);
            Assert.Equal(0.1f, animator.GetCurrentAnimatorStateInfo(1).NormalizedTime, 3);
            Assert.Empty(ExitCounter.Exits.Value!);
            var hand = arm.Find("hand")!;
            // The hand turns from 0 to 90 degrees over the clip, so a tenth of it is 9 degrees.
            // This shows that the pose restarted along with the reported time.
            Assert.Equal(9f, hand.LocalEulerAngles.Y, 1);
            // Another second takes the clip from 0.1 to 1.1, past its end, and only now is an exit
            // due.
            host.RunFor(1);
            Assert.Single(ExitCounter.Exits.Value!);
        }
    }

    [Fact]
    public void replacing_a_state_before_it_ends_reports_the_end_and_the_base_layer_switches_cleanly()
    {
        var (host, animator, arm) = Rig();
        using (host)
        {
            animator.Play("atk", 1);
            host.StepFrames(4);
            animator.Play("empty", 1);
            // No frame is stepped in between, so the exit has to be reported within the Play call
            // itself.
            Assert.Single(ExitCounter.Exits.Value!);
            // Without a layer argument this plays on the base layer; "hold" keeps x at 5
            // throughout, so one step is enough to see it.
            animator.Play("hold");
            host.Step();
            Assert.Equal(5f, arm.LocalPosition.X, 3);
        }
    }

    [Fact]
    public void copies_of_an_animated_template_play_on_their_own_transforms()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { FrameDelta = 0.05 });
        // The template is detached from the world and so is not stepped; its arm must still be at
        // 0 when both copies have moved.
        var template = GameObject.CreateDetached("avatar");
        _ = GameObject.CreateDetached("hand", GameObject.CreateDetached("arm", template.Transform).Transform);
        template.AddComponent(new Animator { ControllerAsset = AnimatorController.Parse("test", Controller, _ => null) });
        var a = host.Runtime.World.Instantiate(template);
        var b = host.Runtime.World.Instantiate(template);
        a.GetComponent<Animator>()!.Play("hold");
        host.StepFrames(4);
        Assert.Equal(5f, a.Transform.Find("arm")!.LocalPosition.X, 3);
        // The second copy still plays the default walk: four frames are 0.2 s, which is x = 0.2.
        // Shared transforms would show 5 here too.
        Assert.Equal(0.2f, b.Transform.Find("arm")!.LocalPosition.X, 3);
        Assert.Equal(0f, template.Transform.Find("arm")!.LocalPosition.X);
    }

    /// <summary>
    /// The atk clip turns the hand about y, yet KeepLevel must leave it at the root's rotation
    /// combined with the offset.
    /// </summary>
    [Fact]
    public void a_kept_level_hand_holds_its_turn_relative_to_the_root_whatever_the_arm_does()
    {
        var (host, animator, arm) = Rig();
        using (host)
        {
            var hand = arm.Find("hand")!;
            var level = hand.GameObject.AddComponent<KeepLevel>();
            level.Offset = new Vector3(0, 0, 10);
            arm.GameObject.Transform.Parent!.LocalEulerAngles = new Vector3(0, 30, 0);
            animator.Play("atk", 1);
            // After 0.3 s the clip alone would have turned the hand 27 degrees, enough to fail the
            // check if KeepLevel did not win.
            host.StepFrames(6);
            var expected = Mathematics.EulerAngles.ToQuaternion(new Vector3(0, 30, 0)) * Mathematics.EulerAngles.ToQuaternion(new Vector3(0, 0, 10));
            // A quaternion and its negative are the same rotation, hence the absolute value. The
            // limit allows about 1.6 degrees of difference.
            Assert.True(MathF.Abs(Quaternion.Dot(expected, hand.Rotation)) > 0.9999f, $"{hand.EulerAngles}");
        }
    }

    [Fact]
    public void smooth_curves_pass_through_their_keys_and_linear_ones_interpolate_straight()
    {
        Vector3[] values = [Vector3.Zero, Vector3.One, new Vector3(3)];
        var smooth = new AnimationCurve("", AnimatedProperty.Position, [0, 1, 2], values, CurveInterpolation.Smooth);
        var linear = new AnimationCurve("", AnimatedProperty.Position, [0, 1, 2], values, CurveInterpolation.Linear);
        Assert.Equal(Vector3.One, smooth.Evaluate(1, 2, false));
        Assert.Equal(new Vector3(0.5f), linear.Evaluate(0.5f, 2, false));

        // Eases out of the first key (flat start), so it lags the straight line, then carries on through the middle key.
        Assert.Equal(0.3125f, smooth.Evaluate(0.5f, 2, false).X, 4);
        // The straight line is at 2 here, halfway between 1 and 3; the smooth curve is ahead
        // because it leaves the middle key already moving.
        Assert.True(smooth.Evaluate(1.5f, 2, false).X > linear.Evaluate(1.5f, 2, false).X);
        // Time 5 is beyond the last key at 2, and without looping the value stays at that key.
        Assert.Equal(new Vector3(3), smooth.Evaluate(5, 2, false));
    }

    /// <summary>
    /// Here the state names its clip by path, so both controller and clip are read from the content
    /// folder. Two animators with the same path must share one controller object.
    /// </summary>
    [Fact]
    public void controllers_and_clips_load_from_content_files_once()
    {
        var dir = Directory.CreateTempSubdirectory("brawnix-anim-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "anim"));
            File.WriteAllText(Path.Combine(dir, "anim", "wave.anim"), """{ "length": 2, "curves": [{ "path": "", "property": "scale", "keys": [[0, 1, 1, 1], [2, 3, 3, 3]] }] }""");
            File.WriteAllText(Path.Combine(dir, "anim", "a.controller"), """{ "layers": [{ "name": "Base", "defaultState": "wave", "states": [{ "name": "wave", "clip": "anim/wave.anim" }] }] }""");
            // Declared inside the try, so the host is disposed before the finally block deletes
            // its folder.
            using var host = new HeadlessHost(new HeadlessHostOptions { ContentDirectory = dir });
            var a = new GameObject("a");
            a.AddComponent(new Animator { Controller = "anim/a.controller" });
            var b = new GameObject("b");
            b.AddComponent(new Animator { Controller = "anim/a.controller" });
            host.Step();
            Assert.Same(a.GetComponent<Animator>()!.ControllerAsset, b.GetComponent<Animator>()!.ControllerAsset);
            Assert.Equal(2f, a.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).Length);

            var missing = new GameObject("c");
            // The path climbs out of the content folder. Adding the component must not throw; the
            // failure shows in the log, with no further step needed.
            missing.AddComponent(new Animator { Controller = "../outside.controller" });
            Assert.True(host.Log.Contains("not found"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}

/// <summary>
/// Records the hash and layer of each state exit. The controller text refers to it by its full type
/// name, so renaming or moving the class means changing that text too.
/// </summary>
public sealed class ExitCounter : StateMachineBehaviour
{
    /// <summary>
    /// Static because the tests do not hold the behaviour instance, and AsyncLocal so that tests
    /// running in parallel keep separate lists. Null until a rig sets it, in which case exits are
    /// dropped.
    /// </summary>
    public static readonly AsyncLocal<List<(int Hash, int Layer)>?> Exits = new();

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        Exits.Value?.Add((stateInfo.ShortNameHash, layerIndex));
}
