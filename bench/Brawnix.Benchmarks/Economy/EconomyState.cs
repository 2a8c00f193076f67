/*
 * Builds the headless game state that economy benchmarks run on and tears it down again. The
 * constructor finds the tables, loads them, opens the record and only then adds the managers;
 * Dispose ends the host and resets the game's statics.
 */
using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.Hosting;
using Brawnix.Engine.Scene;
using Brawnix.game;

namespace Brawnix.Benchmarks.Economy;

/// <summary>The shipped tables, the save record and the three economy managers on a headless engine.</summary>
internal sealed class EconomyState : IDisposable
{
    public EconomyState()
    {
        GameStatics.ResetAll();
        var tables = FindTables();
        // Cutting the key off the end of the path leaves the content folder, even if the key
        // itself contains folders.
        var content = tables[..^CfgLoader.CFG_ASSET_KEY.Length];
        Host = new HeadlessHost(new HeadlessHostOptions { AdvanceWallClock = false, ContentDirectory = content });
        if (!CfgLoader.loadFromJsonText(File.ReadAllText(tables)))
        {
            throw new InvalidOperationException("tables did not load");
        }

        FileRecord.init(null);
        var main = new GameObject("Main");
        main.AddComponent<mItem>();
        main.AddComponent<mAutoIncreaseItem>();
        main.AddComponent<mgrGame>();
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.ResetAll();
    }

    private static string FindTables()
    {
        // Walks up from the program's folder, so the build output may lie at any depth below the
        // content folder's parent.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "content", CfgLoader.CFG_ASSET_KEY);
            if (File.Exists(path))
            {
                return path;
            }
        }

        throw new FileNotFoundException("content/" + CfgLoader.CFG_ASSET_KEY);
    }
}
