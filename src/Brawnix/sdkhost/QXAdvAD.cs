/*
 * Wraps one QXAdvDelegate, which holds the callbacks, flags and errors; the members here forward
 * to it. Handlers are best attached before show, because the show step may report back at once.
 * Closing and clicking start at this level and follow childDele downwards, while results climb
 * back through the delegates' supDele links, which bindSupDele sets up.
 */
namespace Brawnix.sdkhost;

/// <summary>The handle of one level of an ad request: starts it, and walks closes and clicks down to the ad object.</summary>
public sealed class QXAdvAD
{
    public readonly QXAdvDelegate dele;

    public QXAdvAD(QXAdvItem advItem, Action<QXAdvDelegate> showStep, Action<QXAdvDelegate>? closeStep = null, Action<QXAdvDelegate>? clickStep = null)
    {
        dele = new QXAdvDelegate(advItem)
        {
            showCallback = showStep,
            closeCallback = closeStep,
            clickCallback = clickStep,
        };
    }

    public Action? onShow
    {
        get => dele.onShow;
        set => dele.onShow = value;
    }

    public Action? onClick
    {
        get => dele.onClick;
        set => dele.onClick = value;
    }

    public Action<List<QXError>>? onError
    {
        get => dele.onError;
        set => dele.onError = value;
    }

    public Action<bool>? onClose
    {
        get => dele.onClose;
        set => dele.onClose = value;
    }

    public Action? onReward
    {
        get => dele.onReward;
        set => dele.onReward = value;
    }

    public bool isReward => dele.isReward;

    public QXError[] errStack => dele.errStack;

    public void show(RewardType rewardType)
    {
        // Must precede the show step: the delegate compares rewardType at the moment it is marked
        // shown.
        dele.rewardType = rewardType;
        dele.showCallback?.Invoke(dele);
    }

    /// <summary>Down the chain; the first level with a close step (the ad object's) runs it.</summary>
    public void close(bool isUserClose)
    {
        for (var d = dele; d != null; d = d.childDele)
        {
            // Written on each level passed, because isClosed later hands every level's own
            // isUserClose to its onClose.
            d.isUserClose = isUserClose;
            if (d.closeCallback != null)
            {
                d.closeCallback(d);
                return;
            }
        }
    }

    public void click()
    {
        // Levels without a click step are passed over; if none has one, the click does nothing.
        for (var d = dele; d != null; d = d.childDele)
        {
            if (d.clickCallback != null)
            {
                d.clickCallback(d);
                return;
            }
        }
    }

    public void bindSupDele(QXAdvDelegate supDele) => dele.bindSupDele(supDele);

    public void destroy() => dele.destroy();
}
