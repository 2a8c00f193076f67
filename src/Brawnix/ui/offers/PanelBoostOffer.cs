using Brawnix.core;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Tweens;
using Brawnix.Engine.UI;
using Brawnix.sdk;

namespace Brawnix.ui.offers;

/// <summary>
/// A boost offer: it only sells the rewarded video of its ad point; the main screen starts the
/// boost when it hears "ADV_SHOW_SUC" for that point, and the offer closes.
/// </summary>
public abstract class PanelBoostOffer : PanelBase
{
    public GButton? buttonClose;
    public GButton? buttonNoThank;
    public GButton? LB_buttonNativeBannerGo;
    public GButton? buttonAdGet;
    public Sequence? adTipSeq;
    private Timer? visibilityTimer;

    protected PanelBoostOffer() => bOpenAndCloseAnim = true;

    /// <summary>The ad point this offer sells.</summary>
    public abstract string advName { get; }

    public override void onLoaded()
    {
        QXEventDispatcher.RegisterEvent(EventName.ADV_SHOW_SUC, this, onAdvShowSuc);
        mgrAdv.statisVideoShow(advName);
        adTipSeq = AdPulse.start(buttonAdGet);
        NoThanks.appearAfterBeat(buttonNoThank, this);
        refreshButtons();
        visibilityTimer = Timer.callLoopFrame(refreshButtons, this);
    }

    /// <summary>"No thanks" stands in for the banner's go-button; the close cross only when neither shows.</summary>
    private void refreshButtons()
    {
        if (buttonNoThank != null)
        {
            buttonNoThank.Visible = LB_buttonNativeBannerGo is not { Visible: true };
        }

        if (buttonClose != null)
        {
            buttonClose.Visible = buttonNoThank is not { Visible: true };
        }
    }

    public void on_click_buttonAdGet() => mgrAdv.dispatchAdv(advName, null, false, false);

    public void on_click_buttonNoThank() => close(false);

    public void on_click_buttonClose() => close(false);

    public void on_click_LB_buttonNativeBannerGo() => Log.Info("---> on_click_LB_buttonNativeBannerGo");

    private void onAdvShowSuc(object? data)
    {
        if ((data as AdvUserData)?.advName == advName)
        {
            close(false);
        }
    }

    public override void Dispose()
    {
        if (!IsDisposed)
        {
            visibilityTimer?.stop();
            AdPulse.stop(ref adTipSeq, buttonAdGet);
        }

        base.Dispose();
    }
}
