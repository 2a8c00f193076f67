using Brawnix.autoplay;
using Brawnix.Engine.Logging;
using Brawnix.game;
using Brawnix.Tests.core;

namespace Brawnix.Tests.desktop;

public sealed class AutoPlayerTests
{
    [Fact]
    public void ten_minutes_of_autoplay_from_a_fresh_start_buy_the_second_item_and_run_every_boost_without_an_error()
    {
        using var host = new StartupHost().Boot();
        var bot = new AutoPlayer();
        host.Game.Host.BeforeFrame += bot.Feed;
        var boosted = new HashSet<string>();
        host.Game.Host.BeforeFrame += _ =>
        {
            foreach (var item in new[] { ITEM_ID.AD_AUTO_CLICK, ITEM_ID.AD_DOUBLE_MUSCLE, ITEM_ID.AD_DOUBLE_HAND_LIFTING })
            {
                // An amount of 0 is a boost that is running: the video was watched to the end.
                if (mItem.Inst?.getItemAmount(item, false) == 0)
                {
                    boosted.Add(item);
                }
            }
        };

        // --speed 10 steps ten engine frames per drawn frame; headless, that is just frames back to back.
        host.Game.RunFor(600);

        Assert.True(mgrGame.getLiftingItemLevel() >= 2, "still on the first lifting item");
        Assert.True(bot.Sales > 0 && bot.Purchases > 0, $"{bot.Sales} sales, {bot.Purchases} purchases");
        Assert.Equal(3, boosted.Count);

        // Offline, the remote-parameter fetch fails by design every 30 s ("not an absolute URL").
        var errors = host.Game.Log.Entries
            .Where(e => e.Level == LogLevel.Error && !e.Message.Contains("not an absolute URL", StringComparison.Ordinal))
            .Select(e => e.Message);
        Assert.Empty(errors);
    }
}
