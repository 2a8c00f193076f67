using Brawnix.core;
using Brawnix.Tests.core;
using Brawnix.desktop;
using Brawnix.Engine.Input;
using Brawnix.ui;
using Brawnix.ui.main;
using Brawnix.ui.offers;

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
    public void a_short_press_is_one_tap_and_a_key_does_not_lift_under_a_dialog_that_escape_closes()
    {
        using var host = new StartupHost().Listen(EventName.MSG_PLAYER_DO_LIFTING_CLICK).Boot();
        PlayKeys.Install(host.Game.Runtime);
        var game = MainScreen.Reach(host);
        var keys = new HashSet<Key>();
        host.Game.Host.BeforeFrame += runtime =>
        {
            foreach (var key in new[] { Key.Space, Key.Escape })
            {
                runtime.Input.SetKey(key, keys.Contains(key));
            }
        };

        void press(Key key)
        {
            keys.Add(key);
            host.Game.Step();
            keys.Remove(key);
            host.Game.RunFor(0.3);
        }

        host.Events.Clear();
        host.Tap(game.nodeFullEvent);
        press(Key.Space);
        Assert.Equal(2, host.Events.Count);

        Director.openPanel<PanelAutoClick>(null);
        host.RunUntil(() => StartupHost.Open<PanelAutoClick>()?.Visible == true, 5, "the boost offer");

        // The offer's no-thanks takes taps (and Escape) only once it has faded in.
        host.Game.RunFor(Brawnix.ui.NoThanks.Beat + 0.1);
        press(Key.Space);
        Assert.Equal(2, host.Events.Count);

        press(Key.Escape);
        host.RunUntil(() => Director.findPanel<PanelAutoClick>() == null, 5, "Escape to close the offer");
        press(Key.Escape);
        Assert.NotNull(StartupHost.Open<PanelGame>());
        press(Key.Space);
        Assert.Equal(3, host.Events.Count);
    }
}
