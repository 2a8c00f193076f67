namespace Brawnix.Engine.Scene;

/// <summary>Anything the engine can destroy (scene objects, behaviours, UI nodes); timers check their caller through it.</summary>
public interface IEngineObject
{
    /// <summary>False once the object has been destroyed (or is being destroyed this frame).</summary>
    bool Exists { get; }
}
