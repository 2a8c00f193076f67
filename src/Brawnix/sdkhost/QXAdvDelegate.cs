/*
 * Holds the state and callbacks of one level and links it to its neighbours through supDele and
 * childDele. Setting a flag on a level runs that level's callback and then carries the outcome to
 * its parent. Rewards start only at the lowest level, when its rewardType matches the event, and
 * climb by rewardWalk. Failure differs: it stops at the first level with an onError handler.
 * Levels must be bound before events arrive, or those events stay below.
 */
namespace Brawnix.sdkhost;

/// <summary>
/// One level of one ad request. Outcomes climb from the ad object to the top; every flag only goes
/// from false to true, and setting one that is already set does nothing.
/// </summary>
public sealed class QXAdvDelegate
{
    public const string TAG = "QXAdvDelegate:";

    public QXAdvItem advItem;
    public Action? onShow;
    public Action? onClick;
    public Action<List<QXError>>? onError;
    public Action<bool>? onClose;
    public Action? onReward;
    public Action<QXAdvDelegate>? closeCallback;
    public Action<QXAdvDelegate>? showCallback;
    public Action<QXAdvDelegate>? clickCallback;
    public QXAdvDelegate? childDele;
    public QXAdvDelegate? supDele;
    /// <summary>
    /// Consulted only where childDele is null, so the value on the lowest level decides when the
    /// whole chain is rewarded.
    /// </summary>
    public RewardType rewardType = RewardType.show;
    public bool isUserClose;
    public List<QXError> errList = [];

    private bool _isShowed;
    private bool _isClicked;
    private bool _isSkiped;
    private bool _isClosed;
    private bool _isfail;
    private bool _isReward;

    public QXAdvDelegate(QXAdvItem advItem) => this.advItem = advItem ?? throw new ArgumentNullException(nameof(advItem));

    public QXError[] errStack => [.. errList];

    public bool isReward => _isReward;

    public bool isShowed
    {
        get => _isShowed;
        set
        {
            if (!value || _isShowed)
            {
                return;
            }

            // Set before the callback, so a handler that sets it again returns at the guard
            // instead of recursing.
            _isShowed = true;
            onShow?.Invoke();
            if (supDele != null)
            {
                supDele.isShowed = true;
            }

            // A parent reached through supDele still has its childDele and skips this; the walk
            // from the lowest level rewards it.
            if (childDele == null && rewardType == RewardType.show)
            {
                rewardWalk();
            }
        }
    }

    public bool isClicked
    {
        get => _isClicked;
        set
        {
            if (!value || _isClicked)
            {
                return;
            }

            _isClicked = true;
            onClick?.Invoke();
            if (supDele != null)
            {
                supDele.isClicked = true;
            }

            if (childDele == null && rewardType == RewardType.click)
            {
                rewardWalk();
            }
        }
    }

    public bool isSkiped
    {
        get => _isSkiped;
        set
        {
            if (!value)
            {
                return;
            }

            // Runs no callback; it only has to be set before isClosed, which reads it to refuse
            // the CloseNotSkip reward.
            for (var d = this; d != null && !d._isSkiped; d = d.supDele)
            {
                d._isSkiped = true;
            }
        }
    }

    public bool isClosed
    {
        get => _isClosed;
        set
        {
            if (!value)
            {
                return;
            }

            for (var d = this; d != null && !d._isClosed; d = d.supDele)
            {
                d._isClosed = true;

                // A video that never showed was not watched, so its close earns nothing.
                if (d.childDele == null && d.rewardType == RewardType.CloseNotSkip && !d._isSkiped && d._isShowed)
                {
                    // Rewarding comes before onClose, so a close handler that reads isReward
                    // already sees the result.
                    d.rewardWalk();
                }

                d.onClose?.Invoke(d.isUserClose);
            }
        }
    }

    public bool isfail
    {
        get => _isfail;
        set
        {
            if (!value)
            {
                return;
            }

            // Errors must be added before the flag is set, as they are read here. A level with a
            // handler gets a copy of its list and ends the climb; one without passes its errors
            // up. For example, a child with two errors and no handler, under a parent with one
            // error and a handler, gives that handler three, the parent's own first.
            var d = this;
            while (d != null && !d._isfail)
            {
                d._isfail = true;
                if (d.onError != null)
                {
                    d.onError([.. d.errList]);
                    return;
                }

                d.supDele?.addErrors(d.errList);
                d = d.supDele;
            }
        }
    }

    /// <summary>Rewards this level and every parent up to the first one already rewarded.</summary>
    public void rewardWalk()
    {
        for (var d = this; d != null && !d._isReward; d = d.supDele)
        {
            d._isReward = true;
            d.onReward?.Invoke();
        }
    }

    public void addError(QXError error)
    {
        ArgumentNullException.ThrowIfNull(error);
        QXLog.log(TAG, error.ToString());
        errList.Add(error);
    }

    public void addErrors(IEnumerable<QXError> errors)
    {
        ArgumentNullException.ThrowIfNull(errors);
        // The copy is taken first, so a query over this same errList can be passed without the
        // list changing while it is read.
        errList.AddRange(errors.ToList());
    }

    /// <summary>Links this level below <paramref name="sup"/>; the previous child there is cut loose, so its events stop climbing.</summary>
    public void bindSupDele(QXAdvDelegate sup)
    {
        ArgumentNullException.ThrowIfNull(sup);
        // Binding the same child again must not clear its link, hence the identity test.
        if (sup.childDele != null && !ReferenceEquals(sup.childDele, this))
        {
            sup.childDele.supDele = null;
        }

        supDele = sup;
        sup.childDele = this;
    }

    public void destroy()
    {
        // Children go first, while childDele still leads to them. Flags and errList are kept, so
        // isReward and errStack can still be read afterwards.
        childDele?.destroy();
        childDele = null;
        supDele = null;
        onShow = null;
        onClick = null;
        onError = null;
        onClose = null;
        onReward = null;
    }
}
