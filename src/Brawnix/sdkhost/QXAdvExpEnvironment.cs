using Brawnix.Engine.Logging;
using Brawnix.Engine.Runtime;

namespace Brawnix.sdkhost;

/// <summary>
/// What the ad counters need from the rest of the SDK: the local clock, key storage, the game id
/// for the storage key and the SDK log. Tests replace single members.
/// </summary>
internal sealed class QXAdvExpEnvironment
{
    private readonly Dictionary<string, string> memoryStorage = [];

    public QXAdvExpEnvironment()
    {
        getStorage = (key, def) => memoryStorage.TryGetValue(key, out var text) && !string.IsNullOrEmpty(text) ? text : def;
        setStorage = (key, text) => memoryStorage[key] = text;
    }

    /// <summary>The wall clock whose local date decides the periods.</summary>
    public Func<TimeProvider> clock = static () => EngineRuntime.Current?.WallClock ?? TimeProvider.System;

    /// <summary>The stored text under a key, or the default when there is none or it is empty.</summary>
    public Func<string, string, string> getStorage;

    public Action<string, string> setStorage;

    public Func<string?> gameId = () => null;

    public bool logOn;

    public void log(string tag, string msg)
    {
        if (logOn)
        {
            Log.Info("QXSDK/" + tag + ": " + msg);
        }
    }
}
