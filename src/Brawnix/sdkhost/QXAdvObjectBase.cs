namespace Brawnix.sdkhost;

/// <summary>
/// One channel ad unit (one per class and <see cref="arg"/>, shared by every template naming it).
/// Channel classes implement the abstract members and report back through the qx_ operations;
/// the base keeps the load state, holds at most one request and reports statistics for it.
/// </summary>
public abstract partial class QXAdvObjectBase
{
    public const string TAG = "Ad.QXAdvObjectBase";
    public const float RELOAD_DELAY_SECONDS = 20f;

    public string arg = "";
    public LoadType loadType = LoadType.ordinary;
    public bool isLoaded;
    public bool isloading;
    public bool loadWillShow;
    public bool isPlaying;
    public QXAdvDelegate? dele;

    private bool _adBaseConfigSuccess;
    private bool _configSuccess;

    public abstract AdvType advType { get; }

    /// <summary>The ad network's name for statistics.</summary>
    public abstract string advertiser { get; }

    /// <summary>Bit set of the load types the class supports: 1 ordinary, 2 preload.</summary>
    public abstract int support_loadType { get; }

    /// <summary>The owning ad base is ready; the first time, <see cref="initAdv"/> runs.</summary>
    public bool adBaseConfigSuccess
    {
        get => _adBaseConfigSuccess;
        set
        {
            if (!value || _adBaseConfigSuccess)
            {
                return;
            }

            _adBaseConfigSuccess = true;
            channel("initAdv", initAdv);
        }
    }

    /// <summary>This unit is ready; the first time, a preload unit starts loading and an ordinary one counts as loaded.</summary>
    public bool configSuccess
    {
        get => _configSuccess;
        set
        {
            if (!value || _configSuccess)
            {
                return;
            }

            _configSuccess = true;
            isLoaded = false;
            if (loadType == LoadType.preload)
            {
                perload(false);
            }
            else
            {
                isLoaded = true;
            }
        }
    }

    public abstract void initAdv();

    public abstract void playAdv(System.Text.Json.Nodes.JsonNode? advData);

    public abstract void loadAdv();

    public abstract void closeAdv();

    public abstract bool isReady();

    public virtual void clickAdv() => QXLog.log(TAG, "clickAdv");

    /// <summary>Both supported: the configured type decides (2 preload, else ordinary); one supported: that one.</summary>
    public static LoadType resolveLoadType(int supported, int requested)
    {
        var ordinary = (supported & 1) != 0;
        var preload = (supported & 2) != 0;
        if (preload && !ordinary)
        {
            return LoadType.preload;
        }

        return preload && requested == (int)LoadType.preload ? LoadType.preload : LoadType.ordinary;
    }

    /// <summary>The type name statistics use.</summary>
    public static string statisTypeName(AdvType type) => type switch
    {
        AdvType.inter => "interstitial",
        AdvType.embed => "embedded",
        AdvType.intervideo => "fullscreen",
        _ => type.ToString(),
    };

    /// <summary>The ad-object level of a request: its show, close and click steps are this object's.</summary>
    public QXAdvAD createAdvAD(QXAdvItem advItem) => new(advItem, d =>
    {
        QXLog.log(TAG, "show");
        openAdv(d);
    }, closeStep, d =>
    {
        QXLog.log(TAG, "click");
        if (ReferenceEquals(dele, d))
        {
            channel("clickAdv", clickAdv);
        }
    });

    /// <summary>The show step: take the request and play, load first, or fail it so the template moves on.</summary>
    public void openAdv(QXAdvDelegate d)
    {
        ArgumentNullException.ThrowIfNull(d);
        report(StatisType.branchAdvRequest, "", d);
        string error;
        string? reported = null;
        if (!configSuccess)
        {
            error = "该广告对象未初始化好";
            reported = "广告对象未初始化好";
        }
        else if (isPlaying)
        {
            error = "该广告对象正在播放中";
        }
        else if (!QXAdvManager.isAllowPlay(advType))
        {
            error = "该广告对象暂时不允许播放";
        }
        else if (loadType == LoadType.ordinary)
        {
            take(d);
            if (ready())
            {
                play();
            }
            else
            {
                loadWillShow = true;

                // Asked again even while a load runs: a load begun for a request that was closed
                // meanwhile may never report, and the channel answers a running load either way.
                qx_startLoad();
                channel("loadAdv", loadAdv);
            }

            return;
        }
        else if (isLoaded)
        {
            take(d);
            play();
            return;
        }
        else
        {
            error = "该广告对象未准备好";
        }

        report(StatisType.failed, reported ?? error, d);
        d.addError(new QXError(0, error, GetType().Name + "_" + arg));
        d.isfail = true;
    }

    /// <summary>Loads unless loaded or loading; with <paramref name="delay"/> the load starts 20 s later.</summary>
    public void perload(bool delay)
    {
        if (isLoaded || isloading)
        {
            return;
        }

        isloading = true;
        if (delay)
        {
            QXTimer.callLater(RELOAD_DELAY_SECONDS, () => channel("loadAdv", loadAdv));
        }
        else
        {
            channel("loadAdv", loadAdv);
        }
    }

    public void setIsLoaded(bool value, bool delay)
    {
        isLoaded = value;
        if (value)
        {
            return;
        }

        if (loadType == LoadType.preload)
        {
            perload(delay);
        }
        else
        {
            isLoaded = true;
        }
    }

    /// <summary>Made by the ad-object factory: the unit id and the load type the class can honour.</summary>
    internal void setup(string arg, int requestedLoadType)
    {
        this.arg = arg;
        loadType = resolveLoadType(support_loadType, requestedLoadType);
    }

    private string name => GetType().Name + "_" + arg;

    private void take(QXAdvDelegate d)
    {
        dele = d;
        isPlaying = true;
    }

    /// <summary>A report needs a request that is still open; late or repeated ones are logged and dropped.</summary>
    private bool holds(string what, out QXAdvDelegate d)
    {
        d = dele!;
        if (dele == null)
        {
            QXLog.log(TAG, name + " " + what + " without a request");
            return false;
        }

        if (dele.isClosed || dele.isfail)
        {
            QXLog.warning(TAG, name + " " + what + " after the request ended here");
            return false;
        }

        return true;
    }

    private void closeStep(QXAdvDelegate d)
    {
        QXLog.log(TAG, "close");
        if (!ReferenceEquals(dele, d))
        {
            // Not (or no longer) holding this request: end the level without touching another request's ad.
            d.isClosed = true;
            return;
        }

        channel("closeAdv", closeAdv);
        qx_didClosed();
        dele = null;
    }

    private bool ready()
    {
        var result = false;
        channel("isReady", () => result = isReady());
        return result;
    }

    private void play()
    {
        var d = dele;
        if (!channel("playAdv", () => playAdv(d?.advItem.advData)) && ReferenceEquals(dele, d) && isPlaying)
        {
            qx_showFailed(new QXError(0, "playAdv failed", name));
        }
    }

    /// <summary>Channel code runs guarded: a failure is logged and never reaches the scheduler.</summary>
    private bool channel(string what, Action action)
    {
        try
        {
            action();
            return true;
        }
        catch (Exception e)
        {
            QXLog.error(TAG, name + " " + what + ": " + e.Message);
            return false;
        }
    }

    private void report(StatisType type, string message, QXAdvDelegate? d)
    {
        if (d == null)
        {
            return;
        }

        string who;
        try
        {
            who = advertiser ?? "";
        }
        catch (Exception e)
        {
            QXLog.error(TAG, name + " advertiser: " + e.Message);
            who = "";
        }

        QXAdvManager.postStatis(["advInfo", who, statisTypeName(advType), type.ToString(), message ?? "", "", d.advItem.advId, d.advItem.tag, "", arg, ""]);
    }
}
