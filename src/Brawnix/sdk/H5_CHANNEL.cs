namespace Brawnix.sdk;

/// <summary>Host channel names, compared with the lower-cased app name of the channel info.</summary>
public static class H5_CHANNEL
{
    public const string WEIXIN = "weixin";
    public const string TOUTIAO = "toutiao";
    public const string DOUYIN = "douyin";
    public const string BAIDU = "baidu";
    public const string C_4399 = "4399minigame";
    public const string VIVO = "vivo";
    public const string OPPO = "oppoqg";
    public const string DEMO = "qxsdkdemo";
}

/// <summary>An event held back until the game is ready for it.</summary>
public sealed class LaterMsg
{
    public string msgId = "";
    public object? data;
}

/// <summary>Payload of "SDK_GET_SHORTCUT_STATE_SUC".</summary>
public sealed class ShortcutState
{
    public bool bHasPrompt;
}
