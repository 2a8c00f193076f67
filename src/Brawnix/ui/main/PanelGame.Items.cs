/*
 * Draws the item in use and the next one to buy, and handles buying with coins or an advert. Item
 * and level events call the two refresh methods, which read the table rows afresh and fill the
 * cards. A coin purchase pays and raises the level here, while the advert path ends in
 * onAdvShowSuc. The buy pointer, the bounce and the text helpers are shared with the panel's duel
 * and lift code.
 */
using System.Globalization;
using System.Numerics;
using Brawnix.data;
using Brawnix.Engine.Tweens;
using Brawnix.game;
using Brawnix.sdk;
using Brawnix.services;

namespace Brawnix.ui.main;

public sealed partial class PanelGame
{
    /// <summary>
    /// Also written out as a literal in onAdvShowSuc; changing only one of them would lose the
    /// reward.
    /// </summary>
    public const string FreeNextPoint = "free_get_next_item";
    public const string NotEnoughMoneyTip = "钱不够了哦~";
    /// <summary>
    /// Seconds that must pass between two accepted clicks on the coin button.
    /// </summary>
    public const float BuyClickGap = 0.5f;

    private string? curAddCountText;
    private string? nextAddCountText;
    /// <summary>
    /// NaN differs from every number, itself included, so the first comparison cannot mistake it
    /// for a cached value.
    /// </summary>
    private double nextAddCountValue = double.NaN;
    private string? nextPriceText;
    private double nextPriceValue = double.NaN;
    private double curAddCountValue = double.NaN;

    /// <summary>
    /// Zero or less means the boost item has been used and not yet restored. Without an inventory
    /// the fallback of 1 reports no boost.
    /// </summary>
    private static bool boostRunning(string itemId) => (mItem.Inst?.getItemAmount(itemId, false) ?? 1) <= 0;

    /// <summary>
    /// A missing table row yields 0, which makes the whole gain 0 rather than failing.
    /// </summary>
    private static float incomeOfCurrentLevel() =>
        db.get_lifting_income_db(Brawnix.game.avatar.baseAvatar.key(mgrGame.getLiftingIncomeLevel()))?.income ?? 0f;

    /// <summary>The item in use: its name, icon and what one lift of it earns.</summary>
    public void refreshCurAddHight()
    {
        var row = db.get_lifting_item_db(Brawnix.game.avatar.baseAvatar.key(mgrGame.currUsingLiftingItemLevel));
        if (row == null)
        {
            setVisible(comAddHight, false);
            return;
        }

        // With an income of 1.5, an item worth 4 and double muscle running, this shows 1.5 * 4 * 2
        // = 12. The double-hand and auto-click factors are applied only in onLiftingOnce.
        var gain = incomeOfCurrentLevel() * (double)row.perLiftingIncome * (boostRunning(ITEM_ID.AD_DOUBLE_MUSCLE) ? 2 : 1);
        if (labelCurAddCount != null)
        {
            labelCurAddCount.Text = formatCached(gain, ref curAddCountValue, ref curAddCountText);
        }

        setText(labelCurName, row.name);
        if (loaderCurIcon != null)
        {
            loaderCurIcon.Url = row.icon ?? "";
        }

        if (progressBarClick != null)
        {
            // The fill animation must be killed first, or its next step would overwrite the zero.
            Tween.Kill(progressBarClick);
            progressBarClick.Value = 0;
        }

        if (comAddHight != null)
        {
            comAddHight.Visible = true;
            // Undoes any scale that a bounce has left on the card.
            comAddHight.SetScale(1, 1);
        }
    }

    /// <summary>The next item: what it earns, its price, and the buy pointer the first time it is affordable.</summary>
    public void refreshNextCom()
    {
        // No row for the following level means there is nothing further to buy, so the card and
        // pointer go.
        var row = db.get_lifting_item_db(Brawnix.game.avatar.baseAvatar.key(mgrGame.getLiftingItemLevel() + 1));
        if (row == null)
        {
            setVisible(comNext, false);
            hideBuyPointer();
            return;
        }

        // The contents are still refreshed during a duel; only the visibility is held back.
        setVisible(comNext, !inBattleInterface);
        setText(labelNextName, row.name);
        if (loaderNextIcon != null)
        {
            loaderNextIcon.Url = row.icon ?? "";
        }

        // Refreshed on every item change: the texts are made again only when the next item changes.
        setText(labelNextAddCount, formatCached(row.perLiftingIncome, ref nextAddCountValue, ref nextAddCountText, ""));
        setText(labelNextNeedMoney, formatCached(row.pirce, ref nextPriceValue, ref nextPriceText, ""));
        var money = mItem.Inst?.getItemAmount(ITEM_ID.COIN, false) ?? 0;
        var affordable = money >= row.pirce;
        if (buttonMoneyGetNext?.GetChild("bg") is { } bg)
        {
            bg.Grayed = !affordable;
        }

        setVisible(buttonAdGetNext, mgrAdv.checkActive(FreeNextPoint, false));
        if (!affordable)
        {
            hideBuyPointer();
            return;
        }

        // The pointer is introduced once. Later refreshes leave here without touching one that is
        // still on display; it is hidden by a buy click, by the item becoming unaffordable or by
        // entering a duel.
        if (mgrGame.getGuideBuyNextCount() > 0)
        {
            return;
        }

        mgrGame.addGuideBuyNextCount();
        if (nodeGuideBuyNext != null)
        {
            nodeGuideBuyNext.Visible = true;
            // Ends the earlier loop before its reference is replaced, so two never move the same
            // image.
            nodeGuideBuySeq?.Kill();
            nodeGuideBuySeq = loopNudge(nodeGuideBuyNext, nodeGuideBuyNextOriginPos);
        }
    }

    public void on_click_buttonMoneyGetNext()
    {
        var now = Engine.Runtime.EngineRuntime.Current?.Time.Time ?? 0f;
        // A purchase raises the level, so a quick second click would buy the item after it. After
        // a click at 10.0, one at 10.3 is ignored and one at 10.5 accepted; ignored clicks do not
        // extend the wait.
        if (lastClickNextTime > 0 && now - lastClickNextTime < BuyClickGap)
        {
            return;
        }

        lastClickNextTime = now;
        // Row and balance are read again at the click instead of relying on what the card last
        // showed.
        var row = db.get_lifting_item_db(Brawnix.game.avatar.baseAvatar.key(mgrGame.getLiftingItemLevel() + 1));
        var money = mItem.Inst?.getItemAmount(ITEM_ID.COIN, false) ?? 0;
        if (row != null && money >= row.pirce)
        {
            mItem.Inst!.subItem(ITEM_ID.COIN, row.pirce, -1);
            mgrGame.upgradeLiftingItemLevel();
        }
        else
        {
            mgrAlert.alertText(NotEnoughMoneyTip);
        }

        hideBuyPointer();
    }

    public void on_click_buttonAdGetNext()
    {
        // Only requests the advert; the level rises in onAdvShowSuc once it has succeeded.
        mgrAdv.dispatchAdv(FreeNextPoint, null, false, false);
        hideBuyPointer();
    }

    private void hideBuyPointer()
    {
        setVisible(nodeGuideBuyNext, false);
        nodeGuideBuySeq?.Kill();
        nodeGuideBuySeq = null;
    }

    /// <summary>Bounces the item-in-use panel once a lift is done: 1.05, 0.95, 1.</summary>
    private void bounceCurItem()
    {
        if (comAddHight == null)
        {
            return;
        }

        // Built on the first lift, which also plays it, and restarted afterwards. The centred
        // pivot makes the card scale about its middle; the three steps last 0.2 s together.
        if (curItemBounce == null)
        {
            comAddHight.SetPivot(0.5f, 0.5f);
            curItemBounce = Tween.Sequence();
            curItemBounce.Append(comAddHight.TweenScale(new Vector2(1.05f), 0.05f).From(Vector2.One).SetEase(Ease.ElasticOut));
            curItemBounce.Append(comAddHight.TweenScale(new Vector2(0.95f), 0.1f).From(new Vector2(1.05f)).SetEase(Ease.ElasticOut));
            curItemBounce.Append(comAddHight.TweenScale(Vector2.One, 0.05f).From(new Vector2(0.95f)).SetEase(Ease.ElasticOut));
            curItemBounce.SetTarget(comAddHight);
            return;
        }

        curItemBounce.Restart();
    }

    /// <summary>A number as the bars write it, into the label's own buffer (no string per change).</summary>
    private static void setNumber(Engine.UI.GTextField? label, double value, string format)
    {
        if (label != null)
        {
            // formatNumber returns the length it wrote, and only that part of the 64 character
            // stack buffer goes to the label.
            Span<char> text = stackalloc char[64];
            label.SetText(text[..mgrGame.formatNumber(value, format, text)]);
        }
    }

    private static void setText(Engine.UI.GTextField? label, string? text)
    {
        if (label != null)
        {
            label.Text = text ?? "";
        }
    }

    /// <summary>Formats like the bars do, but reuses the text while the value stays the same.</summary>
    private static string formatCached(double value, ref double lastValue, ref string? lastText, string format = "0.00")
    {
        // The value and text fields must be passed as a fixed pair with one format: a changed
        // format alone does not renew the text.
        if (lastText == null || value != lastValue)
        {
            lastValue = value;
            lastText = mgrGame.getFormatedNumber(value, format);
        }

        return lastText;
    }
}
