using Brawnix.core;
using Brawnix.Engine.Logging;

namespace QXSDK.Reflecter;

/// <summary>Holds the chosen transport, forwards requests to it and offers the host's file storage.</summary>
public static class QXSdkMiddleware
{
    public const string TAG = "QXSdkMiddleware";

    public static QXSDKBridge sdkBridge = new AndroidBridge();

    static QXSdkMiddleware() => GameStatics.Register(() => sdkBridge = new AndroidBridge());

    public static void request(string json, Action<string>? callback) => sdkBridge.request(json, callback);

    public static void readFile(string file, Action<string>? callback) => sdkBridge.readFile(file, callback);

    public static void writeFile(string file, string data) => sdkBridge.writeFile(file, data);

    public static void deleteFile(string file) => sdkBridge.deleteFile(file);

    public static void log(string tag, string msg) => Log.Info(tag + ": " + msg);

    public static void logWarning(string tag, string msg) => Log.Warning(tag + ": " + msg);

    public static void logError(string tag, string msg) => Log.Error(tag + ": " + msg);
}
