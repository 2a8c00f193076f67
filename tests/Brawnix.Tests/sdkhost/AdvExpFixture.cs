/*
 * Starts a headless game for the counter and rule tests and gives them short ways to set the time,
 * count events and read the saved record. The constructor's order matters: configuration file,
 * game, logging, stored record, and only then the first call that sets up the counter manager.
 * Dispose ends the game before removing its directory.
 */
using System.Text.Json.Nodes;
using Brawnix.Engine.Hosting;
using Brawnix.Engine.Json;
using Brawnix.sdkhost;
using Brawnix.Tests.Support;

namespace Brawnix.Tests.sdkhost;

/// <summary>
/// A fresh game whose configuration names game id "g1", with the ad counters on its manual clock,
/// templates "1" and "7" configured plus the plain names a, b, c, and SDK logging on.
/// </summary>
internal sealed class AdvExpFixture : IDisposable
{
    /// <summary>
    /// Must equal the manager's key prefix followed by the default game id "g1".
    /// </summary>
    public const string RecordKey = "QXAdvExpManager_record_g1";

    public static readonly string[] PlainNames = ["a", "b", "c"];

    private readonly string contentDir;

    public AdvExpFixture(DateTimeOffset? start = null, TimeZoneInfo? zone = null, string? storedRecord = null, string? gameId = "g1")
    {
        contentDir = Path.Combine(Path.GetTempPath(), "brawnix-advexp-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(contentDir, "Resources"));
        var config = new JsonObject();
        if (gameId != null)
        {
            config[QXAdvExpManager.GAME_ID_KEY] = gameId;
        }

        File.WriteAllText(Path.Combine(contentDir, "Resources", "cConfig.json"), JsonMapper.Stringify(config));
        // The wall clock stands still unless a test moves it, so a slow run cannot cross midnight.
        Game = new GameHost(new HeadlessHostOptions
        {
            ContentDirectory = contentDir,
            WallClockStart = start ?? new DateTimeOffset(2026, 1, 5, 9, 0, 0, TimeSpan.Zero),
            TimeZone = zone ?? TimeZoneInfo.Utc,
            AdvanceWallClock = false,
        });
        QXLog.isOpen = true;
        if (storedRecord != null)
        {
            // Has to precede the manager's first use below, because the record is read when the
            // manager initialises.
            QXStorageManager.setStorage(RecordKey, storedRecord);
        }

        QXAdvExpManager.updateExpKeys([.. QXAdvExpManager.buildExpKeys(["1", "7"]), .. PlainNames]);
    }

    public GameHost Game { get; }

    public string Stored => QXStorageManager.getStorage(RecordKey, "");

    /// <summary>
    /// Takes a local time in the game's zone and converts it with the offset valid at that moment.
    /// </summary>
    public void SetLocal(DateTime local) => Game.Host.Clock.SetUtcNow(new DateTimeOffset(local, Game.Host.Clock.LocalTimeZone.GetUtcOffset(local)));

    public void Count(string key, int times)
    {
        for (var i = 0; i < times; i++)
        {
            // A name that is not among the available keys is ignored here without an error.
            QXAdvExpManager.updateExpValue(key);
        }
    }

    public void Dispose()
    {
        Game.Dispose();
        try
        {
            Directory.Delete(contentDir, true);
        }
        catch (IOException)
        {
        }
    }
}
