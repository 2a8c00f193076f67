using Brawnix.core;
using Brawnix.Engine.Tweens;
using Brawnix.Engine.UI;

namespace Brawnix.ui.load;

/// <summary>
/// The wait indicator and scene cover. Opened for a scene switch (its context is the scene-open id)
/// it covers the screen until that scene has entered, then fades out and closes itself; opened by
/// <see cref="Director.showWait"/> it stays until the last wait reason is released.
/// </summary>
public sealed class PanelWait : PanelBase
{
    public GGraph? graphLoading;
    public GImage? imageLoading;
    private bool bInAnimEnded;
    private bool bSceneLoaded;
    private bool bFading;

    public PanelWait()
    {
        panelLayer = PANEL_LAYER.TOP;
        bShowMask = false;
        bOpenAndCloseAnim = false;
    }

    public override string PANEL_NAME => "loading";

    public override string getSourceName() => "ui://load/PanelWait";

    public override void CustomDely(Action callback) => Timer.callLater(0.1f, callback, this);

    public override void onLoaded()
    {
        QXEventDispatcher.RegisterEvent(EventName.RES_LOAD_END, this, onMsgLoadEnd);
        if (imageLoading != null)
        {
            imageLoading.Alpha = 1f;
        }

        bInAnimEnded = true;
        tryFinish();
    }

    private void onMsgLoadEnd(object? data)
    {
        if (context is int id && data is int loaded && id == loaded)
        {
            bSceneLoaded = true;
            tryFinish();
        }
    }

    private void tryFinish()
    {
        if (!bInAnimEnded || !bSceneLoaded || bFading)
        {
            return;
        }

        // The cover stays until the preloads are in: the screens must not build them on first use.
        if (!Brawnix.services.Preloader.isDone)
        {
            Timer.callLater(0.05f, tryFinish, this);
            return;
        }

        bFading = true;
        if (imageLoading != null)
        {
            imageLoading.TweenFade(0f, 0.3f);
        }

        if (graphLoading != null)
        {
            graphLoading.TweenFade(0f, 0.3f);
        }

        Timer.callLater(0.3f, () => close(false), this);
    }
}
