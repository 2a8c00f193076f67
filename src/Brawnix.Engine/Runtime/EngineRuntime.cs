using Brawnix.Engine.Diagnostics;
using Brawnix.Engine.Input;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Routines;
using Brawnix.Engine.Scene;
using Brawnix.Engine.Settings;
using Brawnix.Engine.Storage;
using Brawnix.Engine.Time;
using Brawnix.Engine.Timers;

namespace Brawnix.Engine.Runtime;

/// <summary>
/// One running engine: world, clocks, timers, routines, input and the frame systems. Hosts create
/// it and call <see cref="Step"/> once per frame; <see cref="Current"/> finds it from code that has
/// no reference (it flows with the calling context, so parallel tests each see their own).
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    private static readonly AsyncLocal<EngineRuntime?> CurrentLocal = new();
    private readonly Dictionary<FramePhase, List<IFrameSystem>> systems = [];
    private readonly List<Action> shutdownHooks = [];
    private readonly FileLogSink? fileSink;
    private bool shutDown;
    private bool paused;
    private bool focused = true;

    public EngineRuntime(EngineRuntimeConfig config)
    {
        Config = config;
        Logger = new Logger();
        foreach (var sink in config.LogSinks)
        {
            Logger.AddSink(sink);
        }

        PersistentDataPath = Path.GetFullPath(config.PersistentDataPath ?? DataPaths.DefaultPersistentDataPath());
        ContentDirectory = Path.GetFullPath(config.ContentDirectory ?? DataPaths.DefaultContentDirectory());
        if (config.LogToFile)
        {
            fileSink = new FileLogSink(Path.Combine(PersistentDataPath, "logs", "brawnix.log"));
            Logger.AddSink(fileSink);
        }

        WallClock = config.WallClock ?? TimeProvider.System;
        TargetFrameRate = config.TargetFrameRate;
        Time = new EngineTime();
        Timers = new TimerService();
        Routines = new RoutineRunner(Time);
        MainThread = new MainThreadQueue();
        Input = new InputState();
        World = new World(this);
        Current = this;
    }

    /// <summary>The engine of the calling context, or none.</summary>
    public static EngineRuntime? Current
    {
        get => CurrentLocal.Value;
        set => CurrentLocal.Value = value;
    }

    public EngineRuntimeConfig Config { get; }

    public Logger Logger { get; }

    public EngineTime Time { get; }

    /// <summary>The wall clock; the system clock in the game, a manual one in tests.</summary>
    public TimeProvider WallClock { get; }

    public TimerService Timers { get; }

    public RoutineRunner Routines { get; }

    public MainThreadQueue MainThread { get; }

    public InputState Input { get; }

    public World World { get; }

    public ServiceRegistry Services { get; } = new();

    /// <summary>What work ran in the current frame, and when start-up ended (read by a window's frame figures).</summary>
    public FrameTrace Trace { get; } = new();

    public string PersistentDataPath { get; }

    public string ContentDirectory { get; }

    public int TargetFrameRate { get; set; }

    public bool QuitRequested { get; private set; }

    public bool IsPaused => paused;

    /// <summary>Whether the application has the input focus (its window is the active one).</summary>
    public bool IsFocused => focused;

    /// <summary>Minimised or without the focus: the player is not looking at the game.</summary>
    public bool IsInBackground => paused || !focused;

    /// <summary>How the screen is held; a desktop window always shows the portrait canvas.</summary>
    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.Portrait;

    public bool IsShutDown => shutDown;

    public void AddSystem(FramePhase phase, IFrameSystem system)
    {
        if (!systems.TryGetValue(phase, out var list))
        {
            systems[phase] = list = [];
        }

        list.Add(system);
    }

    public void RemoveSystem(FramePhase phase, IFrameSystem system)
    {
        if (systems.TryGetValue(phase, out var list))
        {
            list.Remove(system);
        }
    }

    /// <summary>Runs a hook on shutdown (window closed, process asked to end), before objects are destroyed.</summary>
    public void AddShutdownHook(Action hook) => shutdownHooks.Add(hook);

    /// <summary>Asks the host to end the loop after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>
    /// One frame, always in this order: input systems, behaviours (start new, update all), routines
    /// and main-thread work, timers, tweens, animation, late systems, then deferred destruction.
    /// </summary>
    public void Step(double deltaSeconds)
    {
        Current = this;
        Time.Advance(deltaSeconds);
        var dt = Time.DeltaSeconds;
        Timers.BeginFrame();
        World.ApplyPendingScene();
        RunSystems(FramePhase.Input, dt);
        World.UpdateBehaviours();
        Routines.Step();
        MainThread.Drain();
        Timers.Step(dt);
        RunSystems(FramePhase.Tweens, dt);
        RunSystems(FramePhase.Animation, dt);
        RunSystems(FramePhase.Late, dt);
        World.FlushDestroyed();
    }

    /// <summary>The application lost or regained the foreground.</summary>
    public void SetPaused(bool value)
    {
        if (paused == value)
        {
            return;
        }

        paused = value;
        World.BroadcastPause(value);
    }

    /// <summary>The application gained or lost the input focus.</summary>
    public void SetFocused(bool value)
    {
        if (focused == value)
        {
            return;
        }

        focused = value;
        World.BroadcastFocus(value);
    }

    /// <summary>Clean end: quit notifications, shutdown hooks, then every object is destroyed.</summary>
    public void Shutdown()
    {
        if (shutDown)
        {
            return;
        }

        shutDown = true;
        var previous = Current;
        Current = this;
        World.BroadcastQuit();
        foreach (var hook in shutdownHooks)
        {
            try
            {
                hook();
            }
            catch (Exception e)
            {
                Logger.Error($"shutdown hook failed: {e}");
            }
        }

        World.DestroyAll();
        Routines.StopAll();
        Timers.Clear();
        Current = previous == this ? null : previous;
    }

    public void Dispose()
    {
        Shutdown();
        fileSink?.Dispose();
    }

    private void RunSystems(FramePhase phase, double dt)
    {
        if (!systems.TryGetValue(phase, out var list))
        {
            return;
        }

        for (var i = 0; i < list.Count; i++)
        {
            try
            {
                list[i].Step(this, dt);
            }
            catch (Exception e)
            {
                Logger.Error($"{list[i].GetType().Name} failed: {e}");
            }
        }
    }
}
