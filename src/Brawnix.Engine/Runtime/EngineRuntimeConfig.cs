/*
 * Carries the start-up settings that the EngineRuntime constructor reads, where a null path or
 * clock is replaced by a default.
 */
using Brawnix.Engine.Logging;
using Brawnix.Engine.Settings;

namespace Brawnix.Engine.Runtime;

public sealed class EngineRuntimeConfig
{
    public string? PersistentDataPath { get; set; }

    public string? ContentDirectory { get; set; }

    public TimeProvider? WallClock { get; set; }

    public int TargetFrameRate { get; set; } = 60;

    public bool LogToFile { get; set; } = true;

    public List<ILogSink> LogSinks { get; } = [];

    public EngineOptions Options { get; set; } = new();

    /// <summary>
    /// Log settings are not taken from the options and keep their defaults; the options object
    /// itself is kept by reference.
    /// </summary>
    public static EngineRuntimeConfig FromOptions(EngineOptions options) => new()
    {
        PersistentDataPath = options.DataDirectory,
        ContentDirectory = options.ContentDirectory,
        TargetFrameRate = options.TargetFrameRate,
        Options = options,
    };
}
