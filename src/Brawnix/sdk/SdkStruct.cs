// The records carried by bridge messages. Field order is the JSON key order on the wire.
namespace SdkStruct;

/// <summary>
/// Filled by mgrAdv.dispatchToSdk: advId and tag are copied from the ad point's row, while the
/// point's name travels inside userData.
/// </summary>
public class C_openAdv
{
    public string? advId;
    /// <summary>
    /// JSON text inside a JSON message, so its quotes are escaped on the wire. The answer has to
    /// bring it back readable, because mgrAdv.parseUserData takes the ad point's name from it.
    /// </summary>
    public string? userData;
    public string? tag;
}

public class C_closeAdv
{
    public string? advId;
    public string? userData;
}

public class C_closeNativeAdv
{
    public string? advId;

    /// <summary>1 = closed by the player, 0 = closed by the game.</summary>
    public int closeType;
    public string? userData;
}

public class C_clickNativeAdv
{
    public string? advId;
    /// <summary>
    /// When user data is given, this text is written after its bClick is set to true, so the click
    /// shows in it.
    /// </summary>
    public string? userData;
    public string? tag;
}

public class C_recorderGameVideo
{
    /// <summary>"start" or "stop".</summary>
    public string? action;

    /// <summary>Seconds.</summary>
    public float durationTime;
}

public class C_shareGameVideo
{
    public string? userData;
    public string? videoTag;
}

public class C_installShortcut
{
    public string? userData;
}

public class C_openShare
{
    public string? title;
    public string? content;
    public string? imagePath;
    public string? url;
    public string? userData;
}

public class C_openJumpGame
{
    public string? gameIndex;
    public string? type;
    public int count;
}

public class C_jumpOtherGame
{
    public string? gameIndex;
    public string? type;
    public string? userData;
}

public class C_vibrate
{
    public string? type;
    /// <summary>
    /// Stays "light" unless the sender assigns something else.
    /// </summary>
    public string? intensity = "light";
    public object? userData;
}

public class C_useCdkey
{
    public string? userId;
    public string? cdkStr;
    public string? channelId;
}

public class C_openPay
{
    public string? payId;
    public string? userData;
}

public class JumpInfoData
{
    public string? index;
    public string? url;
    public bool bReceived;

    /// <summary>Pairs of item id and count.</summary>
    public int[][]? rewards;
}

/// <summary>
/// Plain bools have no unset state: a new object starts with each of them false, so a feature
/// counts as off until something turns it on.
/// </summary>
public class R_channelInfoResult
{
    public bool isAbout;
    public bool isThirdExit;
    public bool isShareEnabled;
    public bool isPayEnabled;
    public bool isQXMoreGame;
    public bool isUseSdkRank;
    public bool isWebView;
    public bool isShowUrlAdIcon;
    public bool isSupportRecordShare;
    public bool isSupportInstallShortcut;
    public bool isSupportFindMinigames;
    public bool isSupportRecommendationBtn;
    public bool is4399Watermark;
    public bool isJumpLeisureEnabled;
    public bool isSupportFollowOfficialAccount;
    public bool isSupportFavoriteGuide;
    public bool isShowAgeLevelInfo;
    public bool isSupportVibrate;
    public string? ageLevelInfo;
    public string? appName;
    public string? findMinigamesImageUrl;
    public string? uuid;

    /// <summary>JSON text of the remote parameter object.</summary>
    public string? copInfo;
    public JumpInfoData[]? jumpInfo;
}

public class R_getBaseChannelInfoResult
{
    public string? gameName;
    public string? gameLanguage;
    public string? channelName;
    public string? appName;
    public bool isShowLicenceInfo;
    public string? licenceInfo;
    public bool isShowAgeLevelInfo;
    public string? ageLevelInfo;
}

public class R_copInfoResult
{
    public string? copInfo;
}

public class R_recorderGameVideoResult
{
    public int code;
}

public class R_shareGameVideoResult
{
    /// <summary>1 = success.</summary>
    public int code;
    public string? msg;
    public string? userData;
}

public class R_installShortcutResult
{
    public string? userData;
    public string? msg;

    /// <summary>1 or 2 = success.</summary>
    public int code;
}

public class R_getShortcutStateResult
{
    public int code;

    /// <summary>1 = a shortcut may be installed.</summary>
    public int state;
    public bool bHasPrompt;
    public string? userData;
}

/// <summary>
/// An int starts at 0, so an object that was never given a code reads as a failure, not a success.
/// A code such as 2 makes mgrAdv.onAdvShowResult_V6 end the pause without raising an outcome event.
/// </summary>
public class R_openAdvResult
{
    /// <summary>1 = shown, 0 = failed.</summary>
    public int code;

    /// <summary>Echo of the request's.</summary>
    public string? userData;
    /// <summary>
    /// Shown to the player when a video fails, with mgrAdv.DEFAULT_FAIL_TIP in place of null or
    /// empty text. Other ad types fail without showing it.
    /// </summary>
    public string? msg;
}

/// <summary>
/// mgrAdv.openNativeAdvResult passes this on without looking inside, so whoever displays it must
/// cope with null fields.
/// </summary>
public class NativeData
{
    /// <summary>Image URL.</summary>
    public string? url;
    public string? desc;
    public string? title;

    /// <summary>Action button text.</summary>
    public string? targetTitle;
    public string? adSource;
}

public class R_openNativeAdvResult
{
    /// <summary>1 = loaded.</summary>
    public int code;
    /// <summary>
    /// Must name a known ad point even when code is 1, or the content is dropped with a logged
    /// error.
    /// </summary>
    public string? userData;
    public string? msg;
    public NativeData? nativeData;
}

/// <summary>
/// Has no fields to read: mgrAdv.clickNativeAdvResult_V6 only logs that the message came.
/// </summary>
public class R_clickNativeAdvResult
{
}

public class R_clickAdvResult
{
    /// <summary>1 = clicked.</summary>
    public int code;
    /// <summary>
    /// Text that cannot be parsed turns into null, and ADV_CLICK_SUC is still raised with that
    /// null.
    /// </summary>
    public string? userData;
}

public class R_shareResult
{
    /// <summary>1 = success.</summary>
    public int code;
    public string? msg;
    public string? userData;
}

public class R_openJumpGame
{
    /// <summary>1 = success.</summary>
    public int code;
    public JumpInfoData[]? jumpInfo;
    public string? type;
    public string? msg;
}

public class R_jumpOtherGameNormal
{
    public int code;
    public object? userData;
    public string? msg;
}

public class R_jumpOtherGameReward
{
    public int code;
    /// <summary>
    /// An object, unlike the string userData of R_shareResult, so code reading it has to check the
    /// runtime type first.
    /// </summary>
    public object? userData;

    /// <summary>First entry: item id, count.</summary>
    public int[][]? rewards;
    public string? msg;
}

public class R_openPay
{
    /// <summary>1 = paid.</summary>
    public int code;
    public string? msg;
    public string? userData;
    public string? payId;
}

public class R_PrePayResult
{
    public int code;
    public string? userData;
    public string? msg;
    public string? payId;
}
