using Brawnix.data;
using Brawnix.game;
using Brawnix.sdk;
using Brawnix.ui.bag;
using Brawnix.ui.skin;

namespace Brawnix.Tests.ui.screens;

public sealed class SkinAndBagScreensTests : IDisposable
{
    private readonly ScreensHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(0, new[] { 6, 4, 3, 2, 1 })]
    [InlineData(1, new[] { 6, 5, 4, 3, 2, 1 })]
    public void Skins_are_listed_highest_id_first_and_special_skins_only_when_enabled(int special, int[] ids)
    {
        db.cop_db.b_show_special_skin = special;
        Assert.Equal(ids, PanelSkin.shownSkinIds());
    }

    [Fact]
    public void A_skin_unlocked_by_video_is_put_on_and_shown_in_use_with_its_avatar_in_the_row()
    {
        var panel = host.OpenFromMain<PanelSkin>("cc_buttonSkin");
        var rows = Enumerable.Range(0, panel.list!.NumChildren).Select(i => (CustomSkinItem)panel.list.GetChildAt(i)).ToList();
        Assert.Equal(PanelSkin.shownSkinIds(), rows.Select(r => r.skinId));
        Assert.Equal(2, rows.Single(r => r.skinId == mgrGame.getAvatarId()).state!.SelectedIndex);
        var locked = rows.First(r => !mgrGame.isUnlockedAvatarId(r.skinId));
        Assert.Equal(0, locked.state!.SelectedIndex);
        Assert.NotEmpty(panel.effs);

        host.Tap(locked.buttonAdGet);
        ScreensHost.VideoWatched(CustomSkinItem.AdPoint, locked.skinId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        host.Game.RunFor(0.2);
        Assert.True(mgrGame.isUnlockedAvatarId(locked.skinId));
        Assert.Equal(locked.skinId, mgrGame.getAvatarId());
        var row = Enumerable.Range(0, panel.list.NumChildren).Select(i => (CustomSkinItem)panel.list.GetChildAt(i)).Single(r => r.skinId == locked.skinId);
        Assert.Equal(2, row.state!.SelectedIndex);

        // Back to the first skin by its use button.
        var first = Enumerable.Range(0, panel.list.NumChildren).Select(i => (CustomSkinItem)panel.list.GetChildAt(i)).First(r => r.state!.SelectedIndex == 1);
        first.on_click_buttonUse();
        host.Game.RunFor(0.2);
        Assert.Equal(first.skinId, mgrGame.getAvatarId());
    }

    [Fact]
    public void Bag_rows_show_owned_in_use_next_and_locked_and_an_item_is_taken_up_again()
    {
        mgrGame.saveInfo.liftingItemLevel = 3;
        mgrGame.setCurrUsingLiftingItemLevel(1);
        var panel = host.OpenFromMain<PanelBag>("cc_buttonBag");
        CustomBagItem rowOf(int id) => Enumerable.Range(0, panel.listEquip!.NumChildren).Select(i => (CustomBagItem)panel.listEquip.GetChildAt(i)).Single(r => r.itemId == id);
        Assert.Equal(PanelBag.itemIds(), Enumerable.Range(0, panel.listEquip!.NumChildren).Select(i => ((CustomBagItem)panel.listEquip.GetChildAt(i)).itemId));
        Assert.Equal([1, 2, 1, 1, 3, 0, 0], new[] { 0, 1, 2, 3, 4, 5, 6 }.Select(id => rowOf(id).state!.SelectedIndex));
        Assert.Equal(db.get_lifting_item_db("2")!.perLiftingIncome.ToString(System.Globalization.CultureInfo.InvariantCulture), rowOf(2).labelMuscle!.Text);

        rowOf(0).on_click_buttonUse();
        host.Game.RunFor(0.1);
        Assert.Equal(0, mgrGame.currUsingLiftingItemLevel);
        Assert.Equal(2, rowOf(0).state!.SelectedIndex);

        var coins = ScreensHost.Coins;
        ScreensHost.VideoWatched(PanelBag.AdPoint);
        host.Game.RunFor(0.1);
        Assert.Equal(4, mgrGame.getLiftingItemLevel());
        Assert.Equal(4, mgrGame.currUsingLiftingItemLevel);
        Assert.Equal(coins, ScreensHost.Coins);
        Assert.Equal(3, rowOf(5).state!.SelectedIndex);
    }

    [Fact]
    public void The_bag_reports_an_exposure_of_the_point_it_offers()
    {
        db.get_adv_db(PanelBag.AdPoint)!.tag = "bagProbe";
        db.get_adv_db("free_get_next_item")!.tag = "mainProbe";
        host.OpenFromMain<PanelBag>("cc_buttonBag");
        Assert.Contains(GameStatistics.test_data.Keys, k => k.StartsWith("videoPointEvent-bagProbe-1", StringComparison.Ordinal));
        Assert.DoesNotContain(GameStatistics.test_data.Keys, k => k.StartsWith("videoPointEvent-mainProbe-1", StringComparison.Ordinal));
    }
}
