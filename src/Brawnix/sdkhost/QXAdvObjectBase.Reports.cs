/*
 * Turns a channel's load and show callbacks into state of the ad unit and of the request it holds,
 * and posts the matching statistics. Load results count only while isloading is set, which
 * qx_startLoad or perload does. Show, click, skip and close reports pass through holds, which
 * drops them once the request has closed or failed. A load that ends while loadWillShow is set
 * carries on into play or qx_showFailed.
 */
namespace Brawnix.sdkhost;

/// <summary>The reports a channel ad class makes about its loads and shows.</summary>
public abstract partial class QXAdvObjectBase
{
    public void qx_startLoad()
    {
        if (isloading)
        {
            return;
        }

        isloading = true;
        report(StatisType.loadAdvRequest, "", dele);
    }

    public void qx_loadSuccess()
    {
        if (!isloading)
        {
            QXLog.warning(TAG, name + " qx_loadSuccess without a load in progress");
            return;
        }

        isLoaded = true;
        isloading = false;
        // A request closed while loading had both flags cleared by qx_didClosed, so its late load
        // does not start an ad.
        if (loadWillShow && isPlaying)
        {
            loadWillShow = false;
            play();
        }

        report(StatisType.loadAdvSuccess, "", dele);
    }

    public void qx_loadFailed(QXError? error)
    {
        if (!isloading)
        {
            QXLog.warning(TAG, name + " qx_loadFailed without a load in progress");
            return;
        }

        error ??= new QXError(0, "", name);
        // Both flags must be false before perload, which otherwise returns at once and no retry is
        // scheduled.
        isLoaded = false;
        isloading = false;
        if (loadType == LoadType.preload)
        {
            perload(true);
        }
        else
        {
            isLoaded = true;
        }

        if (loadWillShow && isPlaying)
        {
            loadWillShow = false;
            qx_showFailed(error);
        }

        report(StatisType.loadAdvFailed, error.errMsg, dele);
    }

    public void qx_showSuccess()
    {
        if (!holds("qx_showSuccess", out var d) || d.isShowed)
        {
            return;
        }

        report(advType == AdvType.video ? StatisType.playStart : StatisType.success, "", d);
        d.isShowed = true;
    }

    public void qx_showFailed(QXError? error)
    {
        if (!holds("qx_showFailed", out var d))
        {
            return;
        }

        error ??= new QXError(0, "", name);
        report(StatisType.failed, error.errMsg, d);
        // The unit is freed and the error stored before isfail is set, because isfail ends the
        // request.
        isPlaying = false;
        d.addError(error);
        d.isfail = true;
    }

    public void qx_didClicked()
    {
        if (!holds("qx_didClicked", out var d) || d.isClicked)
        {
            return;
        }

        report(StatisType.clicked, "", d);
        d.isClicked = true;
    }

    public void qx_didSkip()
    {
        if (holds("qx_didSkip", out var d))
        {
            d.isSkiped = true;
        }
    }

    public void qx_didClosed()
    {
        isPlaying = false;
        loadWillShow = false;
        if (!holds("qx_didClosed", out var d))
        {
            return;
        }

        // A video reports success here, since qx_showSuccess posts only playStart for it. The skip
        // has to be reported before the close, or the close counts as a completion.
        if (advType == AdvType.video)
        {
            if (d.isSkiped)
            {
                report(StatisType.failed, "跳过了广告", d);
            }
            else
            {
                // Recorded for every close that was not a skip; whether it earns anything is the delegate's call.
                report(StatisType.playCompletion, "", d);
                report(StatisType.success, "", d);
            }
        }

        d.isClosed = true;
    }
}
