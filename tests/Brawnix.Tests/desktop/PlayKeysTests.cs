/*
 * Plays the game through PlayKeys with simulated keys and mouse, and counts lifts by the
 * MSG_PLAYER_DO_LIFTING_CLICK events the host records. Input is set in BeforeFrame, so each frame
 * sees the state the test holds at that moment. The first test measures the repeat rate of a held
 * key or button; the second goes from the loading screen to selling and upgrading by keyboard.
 */
using Brawnix.core;
using Brawnix.Tests.core;
using Brawnix.desktop;
using Brawnix.Engine.Input;
using Brawnix.ui;
using Brawnix.ui.main;
using Brawnix.game;
using Brawnix.ui.load;
using Brawnix.ui.upgrade;

namespace Brawnix.Tests.desktop;

public sealed class PlayKeysTests
{
    public static TheoryData<string> Hands => ["Space", "Enter", "mouse"];

    [Theory]
    [MemberData(nameof(Hands))]
    public void a_held_key_or_button_keeps_lifting_at_eight_taps_a_second(string hand)
    {
        using var host = new StartupHost().Listen(EventName.MSG_PLAYER_DO_LIFTING_CLICK).Boot();
        PlayKeys.Install(host.Game.Runtime);
        var game = MainScreen.Reach(host);
        var area = game.nodeFullEvent!;
        // The centre is worked out in the area's own coordinates, moved to global ones and then
        // scaled to the pointer's by the root's content scale.
        var centre = area.LocalToGlobal(area.Size / 2f) * host.Root.ContentScale;
        var holding = true;
        host.Game.Host.BeforeFrame += runtime =>
        {
            switch (hand)
            {
                case "mouse":
                    runtime.Input.SetPointer(centre, holding);
                    break;
                default:
                    runtime.Input.SetKey(Enum.Parse<Key>(hand), holding);
                    break;
            }
        };

        // Drops any lifts recorded on the way to the main screen, so only the three seconds of
        // holding count.
        host.Events.Clear();
        host.Game.RunFor(3);
        var held = host.Events.Count;
        holding = false;
        host.Game.RunFor(0.5);

        // A key taps at once and then every 1/8 s; the mouse taps after 1/8 s, its release adds nothing.
        Assert.InRange(held, 23, 25);
        Assert.Equal(held, host.Events.Count);
    }

    [Fact]
    public void the_game_plays_with_the_keyboard_alone_and_a_key_never_reaches_under_a_dialog()
    {
        using var host = new StartupHost().Listen(EventName.MSG_PLAYER_DO_LIFTING_CLICK).Boot();
        PlayKeys.Install(host.Game.Runtime);
        var keys = new HashSet<Key>();
        host.Game.Host.BeforeFrame += runtime =>
        {
            // Each key is set in each frame, so taking one out of the set releases it at the next
            // frame.
            foreach (var key in Enum.GetValues<Key>())
            {
                runtime.Input.SetKey(key, keys.Contains(key));
            }
        };

        // Holds the key for a single frame, too short for a repeat, so one press gives at most one
        // lift. The half second after it lets the game react.
        void press(Key key)
        {
            keys.Add(key);
            host.Game.Step();
            keys.Remove(key);
            host.Game.RunFor(0.5);
        }

        host.RunUntil(() => StartupHost.Open<PanelLoading>()?.buttonStartGame?.Visible == true, 60, "the start button");
        host.Game.RunFor(0.5);
        press(Key.Enter);
        host.RunUntil(() => StartupHost.Open<PanelGame>()?.stageObject != null, 30, "Enter to start the game");
        host.Game.RunFor(1);

        host.Events.Clear();
        press(Key.Space);
        press(Key.Enter);
        Assert.Equal(2, host.Events.Count);
        host.Game.RunFor(1);
        Assert.True(mItem.Inst!.getItemAmount(ITEM_ID.MUSCLE, false) > 0);
        press(Key.S);
        host.RunUntil(() => mItem.Inst.getItemAmount(ITEM_ID.MUSCLE, false) == 0 && mItem.Inst.getItemAmount(ITEM_ID.COIN, false) > 0, 5, "S to sell");

        // Enough coins that the price can't be what stops the upgrade.
        mItem.Inst.addItem(ITEM_ID.COIN, 1_000_000, -1);
        // The sum of the three levels shows that one press buys exactly one upgrade, whichever of
        // them comes first in the panel.
        var levels = mgrGame.getLiftingSpeedLevel() + mgrGame.getLiftingIncomeLevel() + mgrGame.getLiftingOfflineLevel();
        press(Key.U);
        host.RunUntil(() => StartupHost.Open<PanelUpgrade>()?.Visible == true, 5, "U to open the upgrades");
        host.Game.RunFor(0.5);
        press(Key.Space);
        // Still 2: with the upgrades open, Space does not lift on the screen below. After the
        // dialog is closed the same key brings the count to 3.
        Assert.Equal(2, host.Events.Count);
        press(Key.Digit1);
        Assert.Equal(levels + 1, mgrGame.getLiftingSpeedLevel() + mgrGame.getLiftingIncomeLevel() + mgrGame.getLiftingOfflineLevel());

        press(Key.Escape);
        host.RunUntil(() => Director.findPanel<PanelUpgrade>() == null, 5, "Escape to close the upgrades");
        // With no dialog left to close, Escape leaves the main screen open.
        press(Key.Escape);
        Assert.NotNull(StartupHost.Open<PanelGame>());
        press(Key.Space);
        Assert.Equal(3, host.Events.Count);
    }
}
