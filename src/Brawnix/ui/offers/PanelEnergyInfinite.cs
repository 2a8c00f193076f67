/*
 * Counts watched videos towards unlimited energy and grants it when the configured number is
 * reached. A tap only asks for the video; progress is made when ADV_SHOW_SUC comes back for the
 * same ad point. The counts live in mgrGame, so fillCount redraws the markers from there on
 * opening and after each video that is not yet enough.
 */
using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.UI;
using Brawnix.game;
using Brawnix.sdk;
using Brawnix.services;

namespace Brawnix.ui.offers;

/// <summary>Unlimited energy for a number of watched videos (cop_db.energyInfiniteAdCount); no screen opens it yet.</summary>
public sealed class PanelEnergyInfinite : PanelBase
{
    public const string NearerTip = "离无限体力更近了一步";
    public const string GrantedTip = "恭喜获得无限体力";

    public string advId = "auto_click";
    public PanelEnergyInfiniteContext? ctx;
    public GButton? buttonAd;
    public GGroup? groupAdCount;
    public CustomEnergyAdCount? comCount1;
    public CustomEnergyAdCount? comCount2;
    public CustomEnergyAdCount? comCount3;
    public GButton? buttonClose;
    /// <summary>
    /// Set once the reward is given, so that a further video event cannot grant it again.
    /// </summary>
    private bool granted;

    public PanelEnergyInfinite() => bOpenAndCloseAnim = true;

    public override string PANEL_NAME => "无限体力界面";

    public override string getSourceName() => "ui://energy/PanelEnergyInfinite";

    public override void onLoaded()
    {
        ctx = context as PanelEnergyInfiniteContext;
        QXEventDispatcher.RegisterEvent(EventName.ADV_SHOW_SUC, this, onAdvShowSuc);
        fillCount();
        // The offer is reported as shown only while its ad point is active.
        if (mgrAdv.checkActive(advId, false))
        {
            mgrAdv.statisVideoShow(advId);
        }
    }

    /// <summary>
    /// With 3 videos needed and 1 watched, three markers show and the first is full. When one video
    /// is enough the whole group is hidden; more than three still show three markers.
    /// </summary>
    private void fillCount()
    {
        var n = mgrGame.getEnergyInfiniteCopCount();
        var k = mgrGame.getEnergyInfiniteAdLookedCount();
        if (groupAdCount != null)
        {
            groupAdCount.Visible = n > 1;
        }

        CustomEnergyAdCount?[] markers = [comCount1, comCount2, comCount3];
        for (var i = 0; i < markers.Length; i++)
        {
            if (markers[i] is { } marker)
            {
                marker.Visible = n > i;
                marker.full = k > i;
            }
        }
    }

    public void on_click_buttonAd() => mgrAdv.dispatchAdv(advId, null, false, false);

    public void on_click_buttonClose()
    {
        ctx?.cancleCallback?.Invoke();
        close(false);
    }

    private void onAdvShowSuc(object? data)
    {
        // Videos of other ad points are ignored, and so are events that arrive after the grant or
        // while the panel is closing.
        if ((data as AdvUserData)?.advName != advId || granted || isClosing)
        {
            return;
        }

        // Added before the comparison, so this video counts: with 3 needed and 2 watched before,
        // the total becomes 3 and the grant follows.
        mgrGame.addEnergyInfiniteAdLookedCount(1);
        if (mgrGame.getEnergyInfiniteAdLookedCount() < mgrGame.getEnergyInfiniteCopCount())
        {
            mgrAlert.alertText(NearerTip);
            fillCount();
            return;
        }

        // Set ahead of the calls below, so an event raised from within them is already turned
        // away.
        granted = true;
        mgrGame.markStartEnergyInfinite();
        close(false);
        ctx?.sureCallback?.Invoke();
        mgrAlert.alertText(GrantedTip);
        fillToRefillMax(ITEM_ID.MUSCLE);
        QXEventDispatcher.DispatchEvent(EventName.ENERGY_INFINITE, null);
    }

    /// <summary>
    /// Tops an item up to its refill maximum. An item without a refill row has no such maximum (the
    /// refill manager answers "no cap"): it is left as it is rather than filled to the largest double.
    /// </summary>
    public static void fillToRefillMax(string itemId)
    {
        if (db.get_auto_increase_db(itemId) == null || mAutoIncreaseItem.Inst is not { } refill || mItem.Inst is not { } items)
        {
            return;
        }

        var max = refill.getMaxCount(itemId);
        var have = items.getItemAmount(itemId, false);
        // Only a shortfall is added: 30 of 100 adds 70, while 130 of 100 stays at 130. The largest
        // double counts as no cap.
        if (double.IsFinite(max) && max < double.MaxValue && have < max)
        {
            items.addItem(itemId, max - have, ITEM_CHANGE_REASON.ADV_GET);
        }
    }
}
