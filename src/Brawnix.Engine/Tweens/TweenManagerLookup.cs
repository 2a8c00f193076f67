using Brawnix.Engine.Runtime;

namespace Brawnix.Engine.Tweens;

internal static class TweenManagerLookup
{
    /// <summary>Stops the tweens of a node that goes away, without creating a manager where none runs.</summary>
    public static void KillFor(object target) => EngineRuntime.Current?.Services.Get<TweenManager>()?.Kill(target);
}
