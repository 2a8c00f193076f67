/*
 * Runs the real window twice, without and then with panels, and prints frame rate and allocation
 * for each. Each Measure call builds its own runtime, data folder and PanelState, so the runs
 * share no open panels. Two passes do the counting: AllocationMeter reads the thread's allocation
 * counter between frames and also drives the toast and the 3D effect, while CountingPass wraps the
 * UI pass to single out its part.
 */
using System.Diagnostics;
using Brawnix.Engine.Raylib.Hosting;
using Brawnix.Engine.Raylib.Rendering;
using Brawnix.Engine.Raylib.UI;
using Brawnix.Engine.Runtime;
using Brawnix.Engine.UI;
using Brawnix.ui;
using Brawnix.ui.main;

namespace Brawnix.Benchmarks.Ui;

/// <summary>
/// The window with three panels open, a toast kept animating and a 3D object inside a panel
/// ("panels-fps" as the first argument, under Xvfb): managed bytes allocated per whole frame once
/// everything has loaded, and the uncapped frame rate.
/// </summary>
public static class PanelWindowFrames
{
    /// <summary>
    /// The run without panels comes first as the baseline against which the second is read.
    /// </summary>
    public static void Run(int frames)
    {
        Measure(frames, withPanels: false);
        Measure(frames, withPanels: true);
    }

    private static void Measure(int frames, bool withPanels)
    {
        var data = Directory.CreateTempSubdirectory("brawnix-bench-").FullName;
        try
        {
            // Declared inside the try, so the state and the runtime are disposed before the
            // finally block deletes their folder.
            using var runtime = new EngineRuntime(new EngineRuntimeConfig { PersistentDataPath = data, ContentDirectory = PanelState.ContentDirectory() });
            var ui = RaylibUi.Install(runtime, null);
            using var state = new PanelState(runtime);
            if (withPanels)
            {
                // With a runtime passed in, PanelState has no headless host, so Open returns
                // without waiting and the panels load during the window's first frames.
                state.Open();
            }

            // Leaves out 300 frames, or a third of a short run: 1500 frames give 1200 measured,
            // 600 give 400.
            var meter = new AllocationMeter(state, warmup: Math.Min(300, frames / 3));
            var host = new RaylibHost(runtime, new RaylibHostOptions { Frames = frames, TargetFps = 0, Title = "bench" });
            host.AddPass(new SkyBackdrop());
            host.AddPass(meter);
            // Takes the UI pass's place in the host and reports the same Order, so drawing is
            // unchanged.
            var uiPass = new CountingPass(ui.Pass);
            host.AddPass(uiPass);
            // Spans the whole of Run, so the printed frame rate includes loading, while the
            // meter's figures cover only the frames after warm-up.
            var sw = Stopwatch.StartNew();
            host.Run();
            Console.WriteLine((withPanels ? "three panels, an animating toast and a 3D effect: " : "the same window without panels: ") + $"{host.FramesRun / sw.Elapsed.TotalSeconds:0} fps uncapped; "
                + $"{meter.BytesPerFrame:0.0} B allocated per frame over {meter.Measured} steady frames (max {meter.MaxFrameBytes} B in one frame); "
                + $"of which the UI pass {(double)uiPass.Bytes / Math.Max(1, uiPass.Calls):0.0} B; 3D objects drawn in UI last frame: {ui.Pass.LastNativeDraws}");
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    /// <summary>Bytes the wrapped pass allocates while drawing.</summary>
    private sealed class CountingPass(IRenderPass inner) : IRenderPass
    {
        public int Order => inner.Order;

        public long Bytes { get; private set; }

        public int Calls { get; private set; }

        public void Load(RenderContext context) => inner.Load(context);

        public void Draw(RenderContext context)
        {
            // The counter belongs to the current thread, so allocations made by other threads do
            // not appear.
            var before = GC.GetAllocatedBytesForCurrentThread();
            inner.Draw(context);
            Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            Calls++;
        }

        public void Unload() => inner.Unload();
    }

    /// <summary>Reads the thread's allocation counter once per frame (a whole frame lies between two reads).</summary>
    private sealed class AllocationMeter(PanelState state, int warmup) : IRenderPass
    {
        /// <summary>
        /// Counter value at the end of the previous Draw; the next Draw subtracts it from its own
        /// first reading.
        /// </summary>
        private long last;
        private long total;
        private int frame;

        public int Order => -100;

        public int Measured { get; private set; }

        public long MaxFrameBytes { get; private set; }

        public double BytesPerFrame => Measured == 0 ? 0 : (double)total / Measured;

        /// <summary>
        /// Makes the effect a one-time addition although the check runs every frame.
        /// </summary>
        private bool effectAdded;

        public void Load(RenderContext context)
        {
        }

        private void AddEffectOnceLoaded()
        {
            // An avatar inside the item panel: the UI pass draws it into its holder.
            if (!effectAdded && Director.findPanel<PanelItemGet>(-1) is { isLoaded: true, resNode: { } content } panel)
            {
                effectAdded = true;
                var holder = new GGraph { Name = "fx" };
                holder.SetSize(240, 360);
                // The holder joins the panel's content before the effect is put into it.
                content.AddChild(holder);
                holder.SetPosition(168, 150);
                panel.addEffect("Assets/Game/res/prefab/avatar/avatar01.prefab", holder, 0f, 120f);
            }
        }

        public void Draw(RenderContext context)
        {
            // Read first here and again as the last statement, so a measured span runs from the
            // end of one Draw to the start of the next. The meter's own work falls outside it.
            var now = GC.GetAllocatedBytesForCurrentThread();
            if (++frame > warmup)
            {
                var d = now - last;
                total += d;
                MaxFrameBytes = Math.Max(MaxFrameBytes, d);
                Measured++;
            }

            // Sits after the measurement, so creating the holder and raising the toast are not
            // charged to the frame; what they cause later in the frame is.
            AddEffectOnceLoaded();
            state.BeforeFrame();
            last = GC.GetAllocatedBytesForCurrentThread();
        }

        public void Unload()
        {
        }
    }
}
