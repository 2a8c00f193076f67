using Brawnix.Engine.Logging;
using Brawnix.Engine.Runtime;
using Brawnix.Engine.Storage;
using Brawnix.Engine.Time;

namespace Brawnix.Engine.Hosting;

/// <summary>
/// Steps the engine with a manual clock and no window: every test runs the game through it.
/// The same inputs give the same frames on every run.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? tempDirectory;

    public HeadlessHost(HeadlessHostOptions? options = null)
    {
        Options = options ?? new HeadlessHostOptions();
        var dataDir = Options.DataDirectory;
        if (dataDir == null)
        {
            tempDirectory = Path.Combine(Path.GetTempPath(), "brawnix-test-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(tempDirectory);
            dataDir = tempDirectory;
        }

        Clock = new ManualTimeProvider(Options.WallClockStart, Options.TimeZone);
        Log = new MemoryLogSink();
        var config = new EngineRuntimeConfig
        {
            PersistentDataPath = dataDir,
            ContentDirectory = Options.ContentDirectory ?? DataPaths.DefaultContentDirectory(),
            WallClock = Clock,
            LogToFile = Options.LogToFile,
        };
        config.LogSinks.Add(Log);
        if (Options.LogToConsole)
        {
            config.LogSinks.Add(new ConsoleLogSink());
        }

        Runtime = new EngineRuntime(config);
    }

    public HeadlessHostOptions Options { get; }

    public EngineRuntime Runtime { get; }

    public ManualTimeProvider Clock { get; }

    /// <summary>Every line logged while this host ran.</summary>
    public MemoryLogSink Log { get; }

    public long Frame => Runtime.Time.FrameCount;

    /// <summary>One frame of the given delta (default <see cref="HeadlessHostOptions.FrameDelta"/>).</summary>
    public void Step(double? delta = null)
    {
        var dt = delta ?? Options.FrameDelta;
        EngineRuntime.Current = Runtime;
        Runtime.Input.BeginFrame();
        BeforeFrame?.Invoke(Runtime);
        if (Options.AdvanceWallClock)
        {
            Clock.AdvanceSeconds(dt);
        }

        Runtime.Step(dt);
    }

    /// <summary>Called at the start of each frame, after the input frame began: scripted input goes here.</summary>
    public event Action<EngineRuntime>? BeforeFrame;

    public void StepFrames(int frames, double? delta = null)
    {
        for (var i = 0; i < frames; i++)
        {
            Step(delta);
        }
    }

    /// <summary>Runs frames of the default delta until at least <paramref name="seconds"/> have passed.</summary>
    public void RunFor(double seconds)
    {
        var end = Runtime.Time.TotalSeconds + seconds - 1e-9;
        while (Runtime.Time.TotalSeconds < end)
        {
            Step();
        }
    }

    /// <summary>Runs frames until the condition holds; false when <paramref name="maxSeconds"/> pass first.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 30)
    {
        var end = Runtime.Time.TotalSeconds + maxSeconds;
        while (!condition())
        {
            if (Runtime.Time.TotalSeconds >= end)
            {
                return false;
            }

            Step();
        }

        return true;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        if (tempDirectory != null)
        {
            try
            {
                Directory.Delete(tempDirectory, true);
            }
            catch (IOException)
            {
                // A file still held open by the platform; the OS cleans temp later.
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}
