using Brawnix.Engine.Logging;
using Brawnix.Engine.Runtime;
using Brawnix.Engine.Scene;
using Brawnix.Engine.Timers;

namespace Brawnix.sdkhost;

/// <summary>
/// The SDK's one-shot and repeating timers on the engine's frame-driven timer service. With a
/// caller, each firing first checks that the object still exists; once it is gone the timer stops
/// for good ("dead") instead of firing.
/// </summary>
public sealed class QXTimer
{
    public float interval;

    /// <summary>0 = forever, n &gt; 0 = fire n times.</summary>
    public int repeat;

    public ScheduledCallback? callback;

    private readonly TimerService service;

    private QXTimer(float interval, int repeat, Action<QXTimer> action, IEngineObject? caller)
    {
        service = EngineRuntime.Current?.Timers ?? throw new InvalidOperationException("QXTimer needs a running engine");
        this.interval = interval;
        this.repeat = repeat;
        callback = _ =>
        {
            if (caller != null && !caller.Exists)
            {
                stop();
                callback = null;
                return;
            }

            try
            {
                action(this);
            }
            catch (Exception e)
            {
                // An SDK failure must not break the game's frame.
                Log.Error(QXLog.format("Tools/QXTimer", e.Message));
            }
        };
        start();
    }

    public bool isDead => callback == null;

    public bool isRunning => callback != null && service.Exists(callback);

    public static QXTimer callLater(float seconds, Action action, IEngineObject? caller = null) => new(seconds, 1, _ => action(), caller);

    public static QXTimer callLater(float seconds, Action<QXTimer> action, IEngineObject? caller = null) => new(seconds, 1, action, caller);

    public static QXTimer callLoop(float seconds, int repeat, Action action, IEngineObject? caller = null) => new(seconds, repeat, _ => action(), caller);

    public static QXTimer callLoop(float seconds, int repeat, Action<QXTimer> action, IEngineObject? caller = null) => new(seconds, repeat, action, caller);

    public static QXTimer callLoop(float seconds, Action action, IEngineObject? caller = null) => new(seconds, 0, _ => action(), caller);

    public static QXTimer callLoop(float seconds, Action<QXTimer> action, IEngineObject? caller = null) => new(seconds, 0, action, caller);

    public static QXTimer callLoopFrame(Action action, IEngineObject? caller = null) => new(0.001f, 0, _ => action(), caller);

    public static QXTimer callLoopFrame(Action<QXTimer> action, IEngineObject? caller = null) => new(0.001f, 0, action, caller);

    /// <summary>Schedules the timer unless it already is; a dead timer only warns.</summary>
    public void start()
    {
        if (callback == null)
        {
            Log.Warning("Timer已失效");
            return;
        }

        if (!service.Exists(callback))
        {
            service.Add(interval, repeat, callback);
        }
    }

    public void stop()
    {
        if (callback != null)
        {
            service.Remove(callback);
        }
    }
}
