using Brawnix.Engine.Logging;
using Brawnix.Engine.Runtime;

namespace Brawnix;

/// <summary>The game's entry point: hosts call <see cref="Boot"/> once the engine exists.</summary>
public static class BrawnixGame
{
    public const string Version = "1.0.0";

    public static void Boot(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Log.Info($"Brawnix {Version} starting; data in {runtime.PersistentDataPath}");
        services.FuiPackageBridge.connect();
    }
}
