using Brawnix.core;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Scene;

namespace QXSDK.Reflecter;

/// <summary>
/// The scene object the Android host answers to: it registers itself with the host's Java class
/// and hands every message text the host delivers to the transport's receiver.
/// </summary>
public sealed class QXAndroidBridge : Behaviour
{
    public const string OBJECT_NAME = "QXAndroidBridge";
    public const string RECEIVER_METHOD = "android2app";
    public const string HOST_CLASS = "com.qxstudio.common.QXAppBridge";

    public static bool bInited;
    public static QXAndroidBridge? Inst;
    public static Action<string>? responeCallback;
    public static IHostClass? qxAppBridge;

    /// <summary>Where host classes are opened; the desktop finds none.</summary>
    public static IHostClassProvider hostClasses = DesktopHostClassProvider.Instance;

    static QXAndroidBridge() => GameStatics.Register(() =>
    {
        bInited = false;
        Inst = null;
        responeCallback = null;
        qxAppBridge?.Dispose();
        qxAppBridge = null;
        hostClasses = DesktopHostClassProvider.Instance;
    });

    public static void Init(Action<string>? resCallback)
    {
        if (bInited)
        {
            return;
        }

        bInited = true;
        responeCallback = resCallback;
        var go = new GameObject(OBJECT_NAME);
        go.World?.DontDestroyOnLoad(go);
        Inst = go.AddComponent<QXAndroidBridge>();
    }

    public static void sendToSdk(string json)
    {
        var host = qxAppBridge;
        if (host == null)
        {
            return;
        }

        try
        {
            host.CallStatic("receiveFromApp", json);
        }
        catch (Exception e)
        {
            // A failing host call must not reach the game; the request is lost like any other.
            Log.Error("QXAndroidBridge receiveFromApp: " + e.Message);
        }
    }

    /// <summary>Called by the host, on the main thread, once per message.</summary>
    public void android2app(string json) => responeCallback?.Invoke(json);

    protected override void Awake()
    {
        if (qxAppBridge != null)
        {
            Log.Error("QXAndroidBridge duplicate create qxAppBridge.");
            qxAppBridge.Dispose();
            qxAppBridge = null;
        }

        IHostClass? host = null;
        try
        {
            host = hostClasses.Open(HOST_CLASS);
            if (host == null)
            {
                return;
            }

            host.CallStatic("setReceiver", OBJECT_NAME, RECEIVER_METHOD);
            qxAppBridge = host;
            Log.Info("QXAndroidBridge android inited.");
        }
        catch (Exception e)
        {
            // No usable host: requests are dropped from now on.
            host?.Dispose();
            Log.Error("QXAndroidBridge open host: " + e.Message);
        }
    }
}
