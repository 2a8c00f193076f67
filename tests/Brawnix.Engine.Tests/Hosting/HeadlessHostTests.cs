/*
 * Exercises a headless host for repeatable runs, precise time and cleanup on disposal. The
 * repeatability test feeds timer ticks and pointer presses into one shared list, which the nested
 * behaviour also writes to while frames are stepped. Comparing the joined text of two fresh hosts
 * then shows any drift in order, time or clock.
 */
using Brawnix.Engine.Hosting;
using Brawnix.Engine.Scene;

namespace Brawnix.Engine.Tests.Hosting;

public class HeadlessHostTests
{
    [Fact]
    public void the_same_inputs_give_the_same_frames()
    {
        Assert.Equal(Run(), Run());

        static string Run()
        {
            using var host = new HeadlessHost();
            var trace = new List<string>();
            var mover = new GameObject("mover").AddComponent(new Mover { Trace = trace });
            host.Runtime.Timers.Add(0.1f, 0, _ => trace.Add($"tick@{host.Frame}"));
            // The pointer's X is the frame number and it is down on multiples of 7, so a press
            // handled one frame off changes the trace.
            host.BeforeFrame += rt => rt.Input.SetPointer(new System.Numerics.Vector2(host.Frame, 0), host.Frame % 7 == 0);
            host.StepFrames(120);
            host.Step(0.5);
            host.RunFor(1);
            return string.Join(",", trace) + $"|{host.Runtime.Time.TotalSeconds:R}|{host.Clock.GetUtcNow():O}";
        }
    }

    [Fact]
    public void time_is_kept_in_double_so_long_sessions_keep_millisecond_deltas()
    {
        using var host = new HeadlessHost();
        host.Step(3 * 86400.0);
        var before = host.Runtime.Time.TotalSeconds;
        // Near 259200 s a float's spacing is 1/64 s, so a 0.001 s step would vanish from a
        // single-precision total.
        host.Step(0.001);
        Assert.Equal(0.001, host.Runtime.Time.TotalSeconds - before, 6);
        Assert.Equal(0.001f, host.Runtime.Time.DeltaTime, 6);
    }

    [Fact]
    public void the_temporary_data_folder_is_removed_on_dispose()
    {
        string path;
        using (var host = new HeadlessHost())
        {
            path = host.Runtime.PersistentDataPath;
            // Leaving a file inside means disposal has to remove a folder that is not empty.
            File.WriteAllText(Path.Combine(path, "x.txt"), "x");
        }

        Assert.False(Directory.Exists(path));
    }

    private sealed class Mover : Behaviour
    {
        public List<string> Trace = [];

        protected internal override void Update()
        {
            var input = Runtime.Input;
            if (input.PointerPressed)
            {
                Trace.Add($"press@{Runtime.Time.FrameCount}:{input.PointerPosition.X}");
            }

            Transform.LocalPosition += new System.Numerics.Vector3(Runtime.Time.DeltaTime, 0, 0);
        }
    }
}
