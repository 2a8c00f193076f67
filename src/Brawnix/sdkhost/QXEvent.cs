namespace Brawnix.sdkhost;

/// <summary>One dispatch on <see cref="QXSDKEventDispatcher"/>: for a request, the name is its cmd and the parameter its data.</summary>
public sealed class QXEvent
{
    public const int PRIORITY_ONE = 1;
    public const int PRIORITY_TWO = 2;
    public const int PRIORITY_NONE = -1;
    public const int PRIORITY_DISABLE = -2;

    public const string TEST_EVENT1 = "eventTest1";
    public const string TEST_EVENT2 = "eventTest2";
    public const string TEST_EVENT3 = "eventTest3";
    public const string MC_SHOW_GAME_SDK_COMMUNICATIONS = "eventMcShowGameSdkCommunications";
    public const string MODULE_CLOSE_ADV = "eventModuleCloseAdv";

    public string eventName;
    public object? param;
    public object? returnValue;
    public bool isStopDispacth;
    public object? eventParam;

    public QXEvent(string eventName, object? param = null)
    {
        this.eventName = eventName;
        this.param = param;
    }

    public void stopDispatch() => isStopDispacth = true;

    /// <summary>Ignored for none; otherwise stored, and the dispatch stops unless <paramref name="bDonotStop"/>.</summary>
    public void setReturnValue(object? value, bool bDonotStop = false)
    {
        if (value == null)
        {
            return;
        }

        returnValue = value;
        if (!bDonotStop)
        {
            isStopDispacth = true;
        }
    }

    public object? getReturnValue() => returnValue;
}

/// <summary>Wraps one event callback; the wrapper's identity is what refuses a duplicate registration.</summary>
public sealed class QXEventCallBack
{
    public readonly Action<QXEvent> callBack;

    public QXEventCallBack(Action<QXEvent> callBack) => this.callBack = callBack ?? throw new ArgumentNullException(nameof(callBack));

    public void invoke(QXEvent e) => callBack(e);
}

/// <summary>One registration.</summary>
public sealed class QXEventListener
{
    public string eventName;
    public int priority;
    public QXEventCallBack callBack;
    public bool bOnce;
    public bool isCall;

    public QXEventListener(string eventName, int priority, QXEventCallBack callBack, bool bOnce)
    {
        this.eventName = eventName;
        this.priority = priority;
        this.callBack = callBack;
        this.bOnce = bOnce;
    }
}
