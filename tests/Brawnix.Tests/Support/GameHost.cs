using Brawnix.core;
using Brawnix.Engine.Hosting;

namespace Brawnix.Tests.Support;

/// <summary>
/// A headless engine with a temporary data folder and manual clocks, and the game's class-wide
/// state reset before and after, so each test starts like a fresh process.
/// </summary>
public sealed class GameHost : IDisposable
{
    public GameHost(HeadlessHostOptions? options = null)
    {
        GameStatics.ResetAll();
        Host = new HeadlessHost(options);
    }

    public HeadlessHost Host { get; }

    public Brawnix.Engine.Runtime.EngineRuntime Runtime => Host.Runtime;

    public Brawnix.Engine.Logging.MemoryLogSink Log => Host.Log;

    public void Step(double? delta = null) => Host.Step(delta);

    public void StepFrames(int n, double? delta = null) => Host.StepFrames(n, delta);

    public void RunFor(double seconds) => Host.RunFor(seconds);

    public bool RunUntil(Func<bool> condition, double maxSeconds = 30) => Host.RunUntil(condition, maxSeconds);

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.ResetAll();
    }
}
