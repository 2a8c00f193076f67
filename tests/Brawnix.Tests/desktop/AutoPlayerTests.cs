using Brawnix.autoplay;
using Brawnix.Engine.Logging;
using Brawnix.game;
using Brawnix.Tests.core;

namespace Brawnix.Tests.desktop;

public sealed class AutoPlayerTests
{
    [Fact]
    public void ten_minutes_of_autoplay_from_a_fresh_start_buy_items_and_upgrades_run_every_boost_fight_a_battle_and_switch_skins()
    {
        using var host = new StartupHost().Boot();
        var bot = new AutoPlayer();
        host.Game.Host.BeforeFrame += bot.Feed;
        var boosted = new HashSet<string>();
        var battleEnded = false;
        var avatars = new HashSet<int>();
        host.Game.Host.BeforeFrame += _ =>
        {
            foreach (var item in new[] { ITEM_ID.AD_AUTO_CLICK, ITEM_ID.AD_DOUBLE_MUSCLE, ITEM_ID.AD_DOUBLE_HAND_LIFTING })
            {
                // An amount of 0 is a boost that is running: its video was watched to the end.
                if (mItem.Inst?.getItemAmount(item, false) == 0)
                {
                    boosted.Add(item);
                }
            }

            battleEnded |= mgrGame.currBattleStep == BATTLE_STEP_TYPE.step6;
            if (mgrGame.getAvatarId() > 0)
            {
                avatars.Add(mgrGame.getAvatarId());
            }
        };

        // --speed 10 steps ten engine frames per drawn frame; headless, that is frames back to back.
        host.Game.RunFor(600);

        Assert.True(mgrGame.getLiftingItemLevel() >= 2, "still on the first lifting item");
        Assert.True(bot.Sales > 0 && bot.Upgrades > 0, $"{bot.Sales} sales, {bot.Upgrades} upgrades");
        Assert.Equal(3, boosted.Count);
        Assert.True(battleEnded, "no battle came to its result");
        Assert.True(avatars.Count > 1, "the skin never changed");

        // Offline, the remote-parameter fetch fails by design every 30 s ("not an absolute URL").
        var errors = host.Game.Log.Entries
            .Where(e => e.Level == LogLevel.Error && !e.Message.Contains("not an absolute URL", StringComparison.Ordinal))
            .Select(e => e.Message);
        Assert.Empty(errors);
    }
}
