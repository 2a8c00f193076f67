/*
 * Wraps the user's callback in one ScheduledCallback, and that delegate is the key under which the
 * timer service adds, finds and removes the timer. The constructors and the static helpers go
 * through init, which builds the wrapper and normally starts it. stop keeps the wrapper, so start
 * can run the timer again until a tick finds the caller gone and clears it.
 */
using Brawnix.Engine.Logging;
using Brawnix.Engine.Runtime;
using Brawnix.Engine.Scene;
using Brawnix.Engine.Timers;

namespace Brawnix.core;

/// <summary>
/// Delayed and repeated callbacks on the engine's frame-driven timer service. With a caller, each
/// tick first checks the caller still exists; once it is gone the timer stops for good.
/// </summary>
public sealed class Timer
{
    private ScheduledCallback? _callback;
    public float interval;
    public int repeat;
    private TimerService? service;

    public Timer(float interval, int repeat, Action<Timer> callback, IEngineObject? caller = null, bool autoStart = true) =>
        init(interval, repeat, callback, caller, autoStart);

    public Timer(float interval, int repeat, Action callback, IEngineObject? caller = null, bool autoStart = true) =>
        init(interval, repeat, callback, caller, autoStart);

    /// <summary>True once the caller has been destroyed; such a timer cannot start again.</summary>
    public bool isInvalid => _callback == null;

    /// <summary>
    /// Needs a running engine unless the timer is invalid or already holds its service; otherwise
    /// the property throws.
    /// </summary>
    public bool isRunning => _callback != null && Service.Exists(_callback);

    private TimerService Service => service ??= EngineRuntime.Current?.Timers
        ?? throw new InvalidOperationException("Timer needs a running engine");

    public static Timer callLater(float time, Action callback, IEngineObject? caller = null) => new(time, 1, callback, caller);

    public static Timer callLater(float time, Action<Timer> callback, IEngineObject? caller = null) => new(time, 1, callback, caller);

    /// <summary>
    /// A repeat of 0 keeps the timer going until it is stopped.
    /// </summary>
    public static Timer callLoop(float delta, Action callback, IEngineObject? caller = null) => new(delta, 0, callback, caller);

    public static Timer callLoop(float delta, Action<Timer> callback, IEngineObject? caller = null) => new(delta, 0, callback, caller);

    public static Timer callLoop(float delta, int repeat, Action callback, IEngineObject? caller = null) => new(delta, repeat, callback, caller);

    public static Timer callLoop(float delta, int repeat, Action<Timer> callback, IEngineObject? caller = null) => new(delta, repeat, callback, caller);

    /// <summary>
    /// At 60 frames a second a frame lasts about 0.017 s, so a 0.001 s interval is due again by the
    /// next frame.
    /// </summary>
    public static Timer callLoopFrame(Action callback, IEngineObject? caller = null) => new(0.001f, 0, callback, caller);

    public static Timer callLoopFrame(Action<Timer> callback, IEngineObject? caller = null) => new(0.001f, 0, callback, caller);

    /// <summary>
    /// Passes this timer to the callback, which can then stop it from inside a tick.
    /// </summary>
    public void init(float interval, int repeat, Action<Timer> callback, IEngineObject? caller, bool autoStart) =>
        init(interval, repeat, () => callback(this), caller, autoStart);

    public void init(float interval, int repeat, Action callback, IEngineObject? caller, bool autoStart)
    {
        // Must come before _callback is replaced: the old entry can be removed only through the
        // old delegate.
        stop();
        // Leaves null without an engine instead of throwing, so a timer with autoStart off can be
        // built early; start then needs the engine.
        service ??= EngineRuntime.Current?.Timers;
        this.interval = interval;
        this.repeat = repeat;
        if (caller != null)
        {
            _callback = _ =>
            {
                if (caller.Exists)
                {
                    callback();
                }
                else
                {
                    // Removal needs the delegate, so stop precedes the null; the other way round
                    // the entry would stay in the service.
                    stop();
                    _callback = null;
                }
            };
        }
        else
        {
            _callback = _ => callback();
        }

        if (autoStart)
        {
            start();
        }
    }

    public void start()
    {
        if (_callback == null)
        {
            Log.Warning("Timer已失效");
            return;
        }

        // Starting a running timer changes nothing: no second entry is added.
        if (Service.Exists(_callback))
        {
            return;
        }

        Service.Add(interval, repeat, _callback);
    }

    public void stop()
    {
        if (_callback != null)
        {
            // Uses the field, not the property, so stopping a timer that never had a service does
            // not throw.
            service?.Remove(_callback);
        }
    }
}
