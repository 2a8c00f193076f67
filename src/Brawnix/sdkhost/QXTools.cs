using Brawnix.core;

namespace Brawnix.sdkhost;

public static class QXTools
{
    /// <summary>Local wall-clock time in whole milliseconds since the year 1 (the SDK's timestamps).</summary>
    public static long GetTimeStamp() => Tools.nowMillisecond();
}
