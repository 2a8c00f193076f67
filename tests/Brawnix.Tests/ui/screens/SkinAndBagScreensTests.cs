/*
 * Tests the skin and bag lists: which rows they hold, the state page each row shows, what a video
 * or a use button changes, and the scroll hint beside a long list. Panels are opened from the main
 * screen's buttons, and rows are found by id among the list's children. The state pages carry most
 * of the checks: 0 is locked, 1 is owned, 2 is in use, and in the bag 3 is the next item to get.
 * After an action the game runs briefly before the rows are read again.
 */
using Brawnix.data;
using Brawnix.game;
using Brawnix.Engine.UI;
using Brawnix.sdk;
using Brawnix.ui;
using Brawnix.ui.bag;
using Brawnix.ui.skin;

namespace Brawnix.Tests.ui.screens;

public sealed class SkinAndBagScreensTests : IDisposable
{
    private readonly ScreensHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Id 5 is the only difference between the two cases, so it is the one skin that depends on the
    /// special flag. The order is by falling id in both.
    /// </summary>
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
        // All skin rows share one ad point, so the answer also carries the skin id as its
        // parameter. It is formatted with the invariant culture so that it does not vary with the
        // machine.
        ScreensHost.VideoWatched(CustomSkinItem.AdPoint, locked.skinId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        host.Game.RunFor(0.2);
        Assert.True(mgrGame.isUnlockedAvatarId(locked.skinId));
        Assert.Equal(locked.skinId, mgrGame.getAvatarId());
        // The row is looked up again by id instead of reusing the earlier reference, so the check
        // holds even if the list was rebuilt after the unlock.
        var row = Enumerable.Range(0, panel.list.NumChildren).Select(i => (CustomSkinItem)panel.list.GetChildAt(i)).Single(r => r.skinId == locked.skinId);
        Assert.Equal(2, row.state!.SelectedIndex);

        // Back to the first skin by its use button.
        var first = Enumerable.Range(0, panel.list.NumChildren).Select(i => (CustomSkinItem)panel.list.GetChildAt(i)).First(r => r.state!.SelectedIndex == 1);
        // Page 1 marks a skin that is owned but not worn, so pressing its use button should change
        // the avatar without any video.
        first.on_click_buttonUse();
        host.Game.RunFor(0.2);
        Assert.Equal(first.skinId, mgrGame.getAvatarId());
    }

    [Fact]
    public void Bag_rows_show_owned_in_use_next_and_locked_and_an_item_is_taken_up_again()
    {
        // Level 3 means that items 0 to 3 are owned. Using item 1, not the highest, keeps "in use"
        // apart from "latest owned".
        mgrGame.saveInfo.liftingItemLevel = 3;
        mgrGame.setCurrUsingLiftingItemLevel(1);
        var panel = host.OpenFromMain<PanelBag>("cc_buttonBag");
        // Searches the list on each call, so it returns the current row even after a refresh.
        // Single also fails the test if an id is missing or listed twice.
        CustomBagItem rowOf(int id) => Enumerable.Range(0, panel.listEquip!.NumChildren).Select(i => (CustomBagItem)panel.listEquip.GetChildAt(i)).Single(r => r.itemId == id);
        Assert.Equal(PanelBag.itemIds(), Enumerable.Range(0, panel.listEquip!.NumChildren).Select(i => ((CustomBagItem)panel.listEquip.GetChildAt(i)).itemId));
        // With level 3 and item 1 in use, items 0, 2 and 3 are owned (1), item 1 is in use (2),
        // item 4 is next (3), and items 5 and 6 are locked (0).
        Assert.Equal([1, 2, 1, 1, 3, 0, 0], new[] { 0, 1, 2, 3, 4, 5, 6 }.Select(id => rowOf(id).state!.SelectedIndex));
        Assert.Equal(db.get_lifting_item_db("2")!.perLiftingIncome.ToString(System.Globalization.CultureInfo.InvariantCulture), rowOf(2).labelMuscle!.Text);

        rowOf(0).on_click_buttonUse();
        host.Game.RunFor(0.1);
        Assert.Equal(0, mgrGame.currUsingLiftingItemLevel);
        Assert.Equal(2, rowOf(0).state!.SelectedIndex);

        var coins = ScreensHost.Coins;
        ScreensHost.VideoWatched(PanelBag.AdPoint);
        host.Game.RunFor(0.1);
        // The video raises the level from 3 to 4 and puts the new item in use at no cost in coins.
        // Item 5 then moves from locked to next.
        Assert.Equal(4, mgrGame.getLiftingItemLevel());
        Assert.Equal(4, mgrGame.currUsingLiftingItemLevel);
        Assert.Equal(coins, ScreensHost.Coins);
        Assert.Equal(3, rowOf(5).state!.SelectedIndex);
    }

    [Fact]
    public void The_bags_video_button_says_the_whole_free_get_and_stays_inside_its_row_while_it_pulses()
    {
        var panel = host.OpenFromMain<PanelBag>("cc_buttonBag");
        var next = Enumerable.Range(0, panel.listEquip!.NumChildren).Select(i => (CustomBagItem)panel.listEquip.GetChildAt(i)).Single(r => r.state!.SelectedIndex == 3);
        var button = next.buttonAdGet!;
        var title = button.TitleField!;
        Assert.Equal("免费领取", title.Text);

        // Drawn at its own size, not squeezed, and clear of the play badge.
        Assert.Equal(title.FontSize, title.RenderFontSize);
        Assert.True(title.TextWidth <= title.Width, $"{title.TextWidth} > {title.Width}");
        var badge = button.GetChild("badge")!;
        // The title is centred, so its drawn text begins half the spare width in from the field's
        // left edge. That point must not lie left of the badge's right edge.
        Assert.True(title.X + ((title.Width - title.TextWidth) / 2) >= badge.X + badge.Width);
        // Allows for a pulse of one tenth, spread evenly to both sides. With a width of 100 and a
        // centred pivot, the edges move from X - 50 and X + 50 to X - 55 and X + 55, and both must
        // stay within the row.
        var grown = button.Width * 1.1f;
        Assert.InRange(button.X - (button.Width * button.PivotX) - ((grown - button.Width) / 2), 0, next.Width);
        Assert.InRange(button.X - (button.Width * button.PivotX) + button.Width + ((grown - button.Width) / 2), 0, next.Width);
    }

    public static TheoryData<string> Lists => ["bag", "skin"];

    [Theory]
    [MemberData(nameof(Lists))]
    public void A_list_longer_than_its_box_shows_a_bar_and_fades_that_follow_the_scroll(string which)
    {
        // Adds the special skin, so that the skin list has six rows when it is compared with its
        // box.
        db.cop_db.b_show_special_skin = 1;
        var (list, hint, owner) = which == "bag"
            ? open(host.OpenFromMain<PanelBag>("cc_buttonBag"), p => (p.listEquip!, p.scrollHint!))
            : open(host.OpenFromMain<PanelSkin>("cc_buttonSkin"), p => (p.list!, p.scrollHint!));
        var track = owner.GetChild("scrollTrack")!;
        var thumb = owner.GetChild("scrollThumb")!;
        var fadeTop = owner.GetChild("scrollFadeTop")!;
        var fadeBottom = owner.GetChild("scrollFadeBottom")!;
        var arrow = owner.GetChild("scrollArrow")!;
        Assert.True(list.MaxScrollY > 0);
        // One frame is stepped after each change of the list so that the hint can catch up before
        // it is read.
        host.Game.StepFrames(1);

        // At the top: the bar, the thumb at its top, more below.
        Assert.True(track.Visible && thumb.Visible && fadeBottom.Visible && arrow.Visible);
        Assert.False(fadeTop.Visible);
        Assert.Equal(track.Y, thumb.Y, 0.5f);
        Assert.InRange(thumb.Height, ListScrollHint.MinThumb, track.Height - 1);
        // The hint parts lie over the list, so they must not take touches meant for the rows or
        // for dragging.
        Assert.False(fadeBottom.Touchable || arrow.Touchable || thumb.Touchable);

        list.ScrollTo(list.MaxScrollY / 2);
        host.Game.StepFrames(1);
        Assert.True(fadeTop.Visible && fadeBottom.Visible);
        // Half the scroll range puts the thumb halfway along its free travel, not halfway down the
        // track. A track of 200 with a thumb of 50 gives an offset of 75.
        Assert.Equal(track.Y + ((track.Height - thumb.Height) / 2), thumb.Y, 0.5f);

        list.ScrollTo(list.MaxScrollY);
        host.Game.StepFrames(1);
        Assert.True(fadeTop.Visible);
        Assert.False(fadeBottom.Visible || arrow.Visible);
        Assert.Equal(track.Y + track.Height, thumb.Y + thumb.Height, 0.5f);

        // A list that fits shows none of it.
        list.NumItems = 1;
        host.Game.StepFrames(1);
        Assert.False(hint.scrolls);
        Assert.False(track.Visible || thumb.Visible || fadeTop.Visible || fadeBottom.Visible || arrow.Visible);
    }

    /// <summary>
    /// Brings both panel types to one shape, so the test body can treat them alike. The bar, fades
    /// and arrow are children of the list's parent, which is why that parent is returned as the
    /// owner.
    /// </summary>
    private static (GList List, ListScrollHint Hint, GComponent Owner) open<T>(T panel, Func<T, (GList, ListScrollHint)> pick)
    {
        var (list, hint) = pick(panel);
        return (list, hint, list.Parent!);
    }

    [Fact]
    public void The_bag_reports_an_exposure_of_the_point_it_offers()
    {
        // Two different tags are set before the bag opens, so the statistics keys show which point
        // was reported. The bag's own must appear and the main screen's must not.
        db.get_adv_db(PanelBag.AdPoint)!.tag = "bagProbe";
        db.get_adv_db("free_get_next_item")!.tag = "mainProbe";
        host.OpenFromMain<PanelBag>("cc_buttonBag");
        Assert.Contains(GameStatistics.test_data.Keys, k => k.StartsWith("videoPointEvent-bagProbe-1", StringComparison.Ordinal));
        Assert.DoesNotContain(GameStatistics.test_data.Keys, k => k.StartsWith("videoPointEvent-mainProbe-1", StringComparison.Ordinal));
    }
}
