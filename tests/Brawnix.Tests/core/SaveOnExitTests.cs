/*
 * Checks that an unsaved change to the save record reaches the disk by whichever route takes the
 * game away. The one theory boots the whole game, changes the record, triggers a single route and
 * reads the file straight back. It runs no frame in between, so the write has to be finished when
 * the triggering call returns.
 */
using Brawnix.core;
using Brawnix.data;
using Brawnix.sdk;
using Brawnix.Tests.Support;

namespace Brawnix.Tests.core;

public sealed class SaveOnExitTests
{
    public static TheoryData<string> WaysOut => ["pause", "focus lost", "sdk exit", "quit"];

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void a_change_made_just_before_the_game_goes_away_is_on_disk(string way)
    {
        using var host = new StartupHost().Boot();
        host.RunUntil(() => FileRecord.record != null && mgrSdk.Inst != null, 5, "the save record");
        host.Game.RunFor(0.6);
        var path = GameFiles.Dir + "record_title07";

        FileRecord.setData("lastWords", "42");
        // Shows the change is still waiting to be written, so an earlier flush cannot satisfy the
        // file check below.
        Assert.True(FileRecord.bNeedFlush);
        switch (way)
        {
            case "pause":
                host.Game.Runtime.SetPaused(true);
                break;
            case "focus lost":
                host.Game.Runtime.SetFocused(false);
                break;
            case "sdk exit":
                mgrSdk.thirdExitGame();
                break;
            default:
                host.Game.Runtime.Shutdown();
                break;
        }

        Assert.Contains("\"lastWords\":\"42\"", File.ReadAllText(path), StringComparison.Ordinal);
        Assert.False(FileRecord.bNeedFlush);
    }
}
