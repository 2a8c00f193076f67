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

    /// <summary>
    /// Steps frames (zero-length by default: real time passes, the test clock does not) until the
    /// condition holds; for work that finishes on other threads, such as HTTP on 127.0.0.1.
    /// </summary>
    public void WaitForReal(Func<bool> condition, double frameDelta = 0, double realSeconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(realSeconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "timed out waiting");
            Step(frameDelta);
            System.Threading.Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.ResetAll();
    }
}
