using Brawnix.Engine.Runtime;
using Brawnix.sdk;
using QXSDK.Reflecter;

namespace Brawnix.Tests.Support;

/// <summary>Where the active SDK transport keeps the game's files (the save record among them).</summary>
public static class GameFiles
{
    public static string Dir => QXSdkMiddleware.sdkBridge is NativeBridge
        ? Path.Combine(EngineRuntime.Current!.PersistentDataPath, "game") + "/"
        : AndroidBridge.record_path;
}
