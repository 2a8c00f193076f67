using Brawnix.Engine.Hosting;
using Brawnix.sdkhost;
using Brawnix.Tests.Support;

namespace Brawnix.Tests.sdkhost;

/// <summary>A fresh game with the ad counters on its manual clock, templates "1" and "7" configured plus the plain names a, b, c.</summary>
internal sealed class AdvExpFixture : IDisposable
{
    public static readonly string[] PlainNames = ["a", "b", "c"];

    public AdvExpFixture(DateTimeOffset? start = null, TimeZoneInfo? zone = null, string? storedRecord = null)
    {
        Game = new GameHost(new HeadlessHostOptions
        {
            WallClockStart = start ?? new DateTimeOffset(2026, 1, 5, 9, 0, 0, TimeSpan.Zero),
            TimeZone = zone ?? TimeZoneInfo.Utc,
            AdvanceWallClock = false,
        });
        var env = new QXAdvExpEnvironment { gameId = () => "g1", logOn = true };
        if (storedRecord != null)
        {
            env.setStorage(RecordKey, storedRecord);
        }

        Environment = env;
        QXAdvExpManager.Environment = env;
        QXAdvExpManager.updateExpKeys([.. QXAdvExpManager.buildExpKeys(["1", "7"]), .. PlainNames]);
    }

    public const string RecordKey = "QXAdvExpManager_record_g1";

    public GameHost Game { get; }

    public QXAdvExpEnvironment Environment { get; }

    public string Stored => Environment.getStorage(RecordKey, "");

    public void SetLocal(DateTime local) => Game.Host.Clock.SetUtcNow(new DateTimeOffset(local, Game.Host.Clock.LocalTimeZone.GetUtcOffset(local)));

    public void Count(string key, int times)
    {
        for (var i = 0; i < times; i++)
        {
            QXAdvExpManager.updateExpValue(key);
        }
    }

    public void Dispose() => Game.Dispose();
}
