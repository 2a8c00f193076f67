using Brawnix.core;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Storage;
using Brawnix.sdkhost;

namespace QXSDK.Reflecter;

/// <summary>Options of the explicit initialisation <see cref="QXSdkMiddleware.InitSdk"/>.</summary>
public sealed class InitOption
{
    public bool _debug;
    public Action<bool>? _initAction;

    public InitOption()
    {
    }

    public InitOption(bool debug, Action<bool>? initAction)
    {
        _debug = debug;
        _initAction = initAction;
    }

    public bool debug => _debug;

    public Action<bool>? initAction => _initAction;
}

/// <summary>
/// Holds the chosen transport, forwards requests to it, hands incoming message texts to the
/// game's receiver and offers the host's private file storage.
/// </summary>
public static class QXSdkMiddleware
{
    public const string TAG = "QXSdkMiddleware";

    /// <summary>Key of the in-process SDK's module list, forced by the debug initialisation.</summary>
    public const string SDK_MODULE_LIST_KEY = "s_sdk_module_list";

    private const string NotReady = "QXSdkMiddleware-Request:sdk初始化完毕后方可调用";

    public static QXSDKBridge sdkBridge = defaultTransport();
    public static Action<string>? responeCallBack;
    public static bool initState;
    public static bool bInit;
    public static bool isAllowStartGame;

    static QXSdkMiddleware() => GameStatics.Register(() =>
    {
        sdkBridge = defaultTransport();
        responeCallBack = null;
        initState = false;
        bInit = false;
        isAllowStartGame = false;
    });

    /// <summary>The phone talks to its Android host; every other build to the in-process SDK.</summary>
    public static QXSDKBridge defaultTransport() => OperatingSystem.IsAndroid() ? new AndroidBridge() : new NativeBridge();

    public static void initQxsdk() => init();

    public static void init() => initSDK(success => isAllowStartGame = success);

    public static void initSDK(Action<bool> callback) => sdkBridge.initSDK(callback, recieveFromSdk);

    public static void request(string json, Action<string>? callback) => sdkBridge.request(json, callback);

    public static void readFile(string file, Action<string>? callback) => sdkBridge.readFile(file, callback);

    public static void writeFile(string file, string data) => sdkBridge.writeFile(file, data);

    public static void deleteFile(string file) => sdkBridge.deleteFile(file);

    public static void readFileResult(string file, Action<FileReadResult> callback) => sdkBridge.readFileResult(file, callback);

    public static bool tryWriteFile(string file, string data) => sdkBridge.tryWriteFile(file, data);

    public static bool tryWriteFileBytes(string file, ReadOnlySpan<byte> utf8) => sdkBridge.tryWriteFileBytes(file, utf8);

    public static string? copyFile(string file, string copyName) => sdkBridge.copyFile(file, copyName);

    /// <summary>One incoming message text from the transport.</summary>
    public static void recieveFromSdk(string text)
    {
        var receiver = responeCallBack;
        if (receiver == null)
        {
            return;
        }

        try
        {
            receiver(text);
        }
        catch (Exception e)
        {
            // The transport's caller is the host; a receiver failure must not travel back into it.
            logError(TAG, e.Message);
        }
    }

    public static void respone(Action<string>? action) => responeCallBack = action;

    public static void setVersion(Action<string>? callback) => request("{\"cmd\":\"/c/setVersion\",\"data\":{}}", callback);

    public static void log(string tag, string msg) => Log.Info(tag + ": " + msg);

    public static void logWarning(string tag, string msg) => Log.Warning(tag + ": " + msg);

    public static void logError(string tag, string msg) => Log.Error(tag + ": " + msg);

    // The guarded API below is for hosts that initialise explicitly; the game uses the one above.

    public static void InitSdk(InitOption? option)
    {
        if (initState)
        {
            Log.Warning("QXSdkMiddleware-InitSdk:初始化只需要调用一次");
            return;
        }

        if (option == null)
        {
            Log.Error("QXSdkMiddleware-InitSdk:初始化参数不能为空");
            return;
        }

        var initAction = option.initAction;
        if (initAction == null)
        {
            Log.Error("QXSdkMiddleware-InitSdk:初始化回调不能为空");
            return;
        }

        if (option.debug)
        {
            Log.Warning("当前处于调试模式，正式出包环境下请关闭！");
            // Written into the merged view itself: it holds for the module loading and gives way at the next merge.
            var view = QXConfig.Inst.mergeJsonData;
            if (view != null)
            {
                view[SDK_MODULE_LIST_KEY] = "QXModuleDemo";
            }
        }

        initState = true;
        sdkBridge.initSDK(
            success =>
            {
                bInit = success;
                try
                {
                    initAction(success);
                }
                catch (Exception e)
                {
                    logError(TAG, e.Message);
                }
            },
            recieveFromSdk);
    }

    public static void Respone(Action<string>? action)
    {
        responeCallBack ??= action;
    }

    public static void Request(string msg)
    {
        if (Ready())
        {
            request(msg, null);
        }
    }

    public static void ReadFile(string file, Action<string>? callback)
    {
        if (Ready())
        {
            readFile(file, callback);
        }
    }

    public static void WriteFile(string file, string data)
    {
        if (Ready())
        {
            writeFile(file, data);
        }
    }

    public static void DeleteFile(string file)
    {
        if (Ready())
        {
            deleteFile(file);
        }
    }

    private static bool Ready()
    {
        if (!bInit)
        {
            Log.Warning(NotReady);
        }

        return bInit;
    }
}
