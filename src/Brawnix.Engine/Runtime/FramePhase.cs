namespace Brawnix.Engine.Runtime;

/// <summary>Where a frame system runs; the order of one frame is fixed by <see cref="EngineRuntime.Step"/>.</summary>
public enum FramePhase
{
    /// <summary>Input turned into UI touch events, before behaviours.</summary>
    Input,

    /// <summary>After routines and timers: tweens.</summary>
    Tweens,

    /// <summary>After tweens: animation state machines.</summary>
    Animation,

    /// <summary>Last work of the frame before drawing (layout, draw-list building).</summary>
    Late,
}
