namespace Brawnix.Engine.Runtime;

/// <summary>A platform service stepped once per frame at its phase (UI input, tweens, animation ...).</summary>
public interface IFrameSystem
{
    void Step(EngineRuntime runtime, double delta);
}
