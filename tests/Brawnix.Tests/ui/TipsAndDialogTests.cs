/*
 * Checks the floating tips, the yes/no dialog and the item panel, all fed from a small item table.
 * Tips go through mgrAlert into a static list of reusable views with the newest first, so the
 * constructor initialises that list for each test. Dialogs open through the Director, and their
 * buttons are clicked by simulated events. Time is advanced explicitly, because tips expire and
 * dialogs close by animation.
 */
using Brawnix.core;
using Brawnix.game;
using Brawnix.services;
using Brawnix.ui;
using Brawnix.ui.@base;
using Brawnix.ui.main;

namespace Brawnix.Tests.ui;

public sealed class TipsAndDialogTests : IDisposable
{
    /// <summary>
    /// Item 2 has a plain name, item 9 a valid placeholder and item 8 one that string formatting
    /// rejects; the tip theory needs all three.
    /// </summary>
    private const string Tables = """
        { "item_db": {
            "2": { "id": "2", "name": "金币", "desc": "买东西", "icon": "ui://itemIcon/item_money" },
            "9": { "id": "9", "name": "获得{0}个钻石" },
            "8": { "id": "8", "name": "金币{x}" } } }
        """;

    private readonly UiHost ui = new(Tables);

    public TipsAndDialogTests() => ViewTipItem.init();

    public void Dispose() => ui.Dispose();

    private static List<ViewTipItem> active => ViewTipItem.itemList.Where(v => !v.isDone).ToList();

    [Fact]
    public void Five_different_tips_keep_four_views_stacked_upwards()
    {
        ViewTipItem.init();
        foreach (var text in new[] { "a", "b", "c", "d" })
        {
            mgrAlert.alertText(text);
        }

        // The list is newest first, so the last entry is the oldest tip, "a". The fifth tip takes
        // over that view and moves it to the front instead of creating another.
        var oldest = ViewTipItem.itemList[^1];
        mgrAlert.alertText("e");
        ui.Step();
        Assert.Equal(4, ViewTipItem.centerNode!.NumChildren);
        Assert.Equal(4, ViewTipItem.itemList.Count);
        Assert.Same(oldest, ViewTipItem.itemList[0]);
        Assert.Equal(["e", "d", "c", "b"], ViewTipItem.itemList.Select(v => v.m_text));
        // The newest tip sits at -150 and each older one 70 higher: the fourth is at -150 - 3 * 70
        // = -360.
        Assert.Equal([-150f, -220f, -290f, -360f], ViewTipItem.itemList.Select(v => v.Y));
        Assert.Equal("ViewTipItemNode", ViewTipItem.centerNode.Name);
        Assert.Same(Director.getLayer(PANEL_LAYER.TOP), ViewTipItem.centerNode.Parent);
    }

    [Fact]
    public void A_repeated_tip_pops_again_and_ends_after_the_last_repeat()
    {
        // The same text arrives three times, 0.9 s apart, and reuses one view. Each repeat
        // restarts both the pop, from scale 0, and the lifetime, which ends between 2.3 s and 2.5
        // s after the last one.
        mgrAlert.alertText("金币不足!");
        ui.RunFor(0.9);
        mgrAlert.alertText("金币不足!");
        ui.RunFor(0.9);
        mgrAlert.alertText("金币不足!");
        Assert.Single(ViewTipItem.itemList);
        var tip = ViewTipItem.itemList[0];
        Assert.Equal(0f, tip.animNode!.ScaleX);

        ui.RunFor(2.3);
        Assert.False(tip.isDone);
        Assert.Equal(1f, tip.animNode.ScaleX, 3);
        ui.RunFor(0.2);
        Assert.True(tip.isDone);
        Assert.False(tip.Visible);
        Assert.Equal("", tip.m_text);
    }

    [Fact]
    public void A_tip_rises_holds_and_fades()
    {
        mgrAlert.alertText("hello");
        var tip = ViewTipItem.itemList[0];
        // By now the rise is over and the tip holds fully opaque; another 2.2 s takes it past its
        // end, 2.45 s in total.
        ui.RunFor(0.25);
        Assert.Equal(-88f, tip.animNode!.Y, 2);
        Assert.Equal(1f, tip.animNode.Alpha, 3);
        Assert.Equal("hello", tip.textLabel!.Text);
        ui.RunFor(2.2);
        Assert.True(tip.isDone);
    }

    [Fact]
    public void A_tip_wider_than_the_screen_shrinks_to_fit()
    {
        mgrAlert.alertText(new string('长', 80));
        ui.Step(2);
        var tip = ViewTipItem.itemList[0];
        var label = tip.textLabel!;
        Assert.True(label.ScaleX < 1f);
        Assert.True((label.Width * label.ScaleX) <= ui.Root.Width);
        // A short text after a long one must be shown at full size, not with the reduced scale.
        mgrAlert.alertText("short");
        Assert.Equal(1f, ViewTipItem.itemList[0].textLabel!.ScaleX);
    }

    /// <summary>
    /// The count fills {0}, so item 9 gives "获得3个钻石", while a name without a placeholder ignores
    /// it. An unknown id gives an empty text, and a name that can't be formatted is shown as it
    /// stands.
    /// </summary>
    [Theory]
    [InlineData("9", 3, "获得3个钻石")]
    [InlineData("2", 3, "金币")]
    [InlineData("404", 3, "")]
    [InlineData("8", 3, "金币{x}")]
    public void Item_tips_use_the_item_name_as_the_format(string itemId, int count, string expected)
    {
        var seen = new List<object?>();
        QXEventDispatcher.RegisterCommonEvent(EventName.UI_SHOW_TIP, seen.Add);
        mgrAlert.alertItemsByText([new ItemInfo { itemId = itemId, count = count }]);
        // A null list must raise no event, which is why a single entry is expected.
        mgrAlert.alertItemsByText(null);
        Assert.Equal([expected], seen);
    }

    [Fact]
    public void Not_enough_names_the_item()
    {
        // The text is the item's name from the table followed by "不足!", so it depends on row 2.
        mgrAlert.alertNoEnough("2");
        Assert.Equal("金币不足!", ViewTipItem.itemList[0].m_text);
        mgrAlert.alertFmtText("{0} + {1}", 1, "x");
        Assert.Equal("1 + x", ViewTipItem.itemList[0].m_text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Dialog_buttons_close_and_call_their_callback(bool yes)
    {
        var calls = new List<string>();
        var dialog = mgrAlert.alertDialog("确定退出吗?", () => calls.Add("yes"), () => calls.Add("no"));
        ui.Step();
        Assert.Equal(PANEL_LAYER.UI_TOP, dialog.panelLayer);
        Assert.Equal("确定退出吗?", dialog.text_desc!.Text);
        // Waits for the opening animation before clicking.
        ui.RunFor(0.5);

        Engine.UI.UIEvents.SimulateClick(yes ? dialog.button_yes! : dialog.button_no!);
        // The callback runs within the click, whereas the dialog is disposed only after its
        // closing animation.
        Assert.Equal([yes ? "yes" : "no"], calls);
        ui.RunFor(0.3);
        Assert.True(dialog.IsDisposed);
    }

    [Fact]
    public void Dialog_without_its_context_closes_itself()
    {
        // Given a context of the wrong type, the dialog has nothing to show and is already
        // disposed when Open returns.
        var dialog = ui.Open<PanelDialog>("not a dialog context");
        Assert.True(dialog.IsDisposed);
        Assert.Empty(Director.view_stack[PANEL_LAYER.UI_TOP]);
    }

    /// <summary>
    /// A known item shows its count as "*7" along with its name and description. An unknown id
    /// leaves all three labels empty, yet the panel still opens and its button still runs the
    /// callback.
    /// </summary>
    [Theory]
    [InlineData("2", "*7", "金币", "买东西")]
    [InlineData("404", "", "", "")]
    public void Item_get_shows_the_item_and_yes_runs_the_callback(string itemId, string amount, string name, string desc)
    {
        var got = 0;
        bool? opened = null;
        var panel = Director.openPanel<PanelItemGet>(new ItemInfo { itemId = itemId, count = 7, cb = () => got++ }, suc => opened = suc);
        Assert.True(ui.Game.RunUntil(() => opened != null, 5));
        Assert.True(panel.imageGotTitle!.Visible);
        Assert.False(panel.imageUnlockTitle!.Visible);
        Assert.Equal(amount, panel.labelAmount!.Text);
        Assert.Equal(name, panel.labelName!.Text);
        Assert.Equal(desc, panel.labelDesc!.Text);

        Engine.UI.UIEvents.SimulateClick(panel.buttonYes!);
        Assert.Equal(1, got);
        Assert.True(ui.Game.Log.Contains("---> on_click_buttonYes"));
    }
}
