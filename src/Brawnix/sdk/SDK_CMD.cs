/*
 * Names the command paths that travel in the "cmd" field of bridge messages. SdkBridge.sendToSdk
 * puts a request path beside its data and waits for nothing; an answer comes later as a separate
 * message whose own path picks the handler registered with registerCmd. That lookup is an ordinal
 * dictionary match, so a path that differs in the case of one letter ends in a warning and a
 * dropped message. The values are therefore a wire contract with the SDK host: renaming a constant
 * is harmless, changing its text is not.
 */
namespace Brawnix.sdk;

/// <summary>Every command path of the bridge. Compared exactly and case-sensitively.</summary>
public static class SDK_CMD
{
    // Requests the game sends.
    public const string SET_VERSION = "/c/setVersion";
    public const string GET_BASE_CHANNEL_INFO = "/c/getBaseChannelInfo";
    /// <summary>
    /// Sent by mgrAdv.dispatchToSdk whatever the ad type; advId and tag in the record tell ad
    /// points apart, not the path.
    /// </summary>
    public const string OPEN_ADV = "/c/openAdv";
    public const string CLOSE_ADV = "/c/closeAdv";
    /// <summary>
    /// Closing a banner sends this path first and CLOSE_ADV second, so one mgrAdv.closeAdv call
    /// yields two messages.
    /// </summary>
    public const string CLOSE_NATIVE_ADV = "/c/closeNativeAdv";
    public const string CLICK_NATIVE_ADV = "/c/clickNativeAdv";
    public const string RECORDER_GAME_VIDEO = "/c/recorderGameVideo";
    public const string SHARE_GAME_VIDEO = "/c/shareGameVideo";
    public const string INSTALL_SHORTCUT = "/c/installShortcut";
    public const string GET_SHORTCUT_STATE = "/c/getShortcutState";
    public const string OPEN_SHARE = "/c/openShare";
    public const string OPEN_JUMP = "/c/openJump";
    public const string PHONE_VIBRATE = "/c/phoneVibrate";
    public const string JUMP_LEISURE_SUBJECT = "/c/jumpLeisureSubject";
    public const string OPEN_ADVANCED_SETTING = "/c/openAdvancedSetting";
    public const string EXIT_GAME = "/c/exitGame";
    public const string USE_CDKEY = "/c/useCdkey";
    public const string OPEN_PAY = "/c/openPay";
    public const string POST_ZENTALLY = "/c/postZentally";

    // Results the game registers ("/c/useCdkey" answers on its own request path).
    public const string CHANNEL_INFO_RESULT = "/c/channelInfoResult";
    public const string GET_BASE_CHANNEL_INFO_RESULT = "/c/getBaseChannelInfoResult";
    public const string COP_INFO_RESULT = "/c/copInfoResult";
    public const string RECORDER_GAME_VIDEO_RESULT = "/c/recorderGameVideoResult";
    public const string SHARE_GAME_VIDEO_RESULT = "/c/shareGameVideoResult";
    public const string INSTALL_SHORTCUT_RESULT = "/c/installShortcutResult";
    public const string GET_SHORTCUT_STATE_RESULT = "/c/getShortcutStateResult";
    public const string SHARE_RESULT = "/c/shareResult";
    public const string OPEN_JUMP_RESULT = "/c/openJumpResult";
    public const string JUMP_OTHER_GAME_RESULT = "/c/jumpOtherGameResult";
    public const string JUMP_OTHER_GAME_REWARD_RESULT = "/c/jumpOtherGameRewardResult";
    /// <summary>
    /// An alias, so request and answer share one text and a handler registered here is keyed by
    /// "/c/useCdkey"; editing USE_CDKEY changes both directions at once.
    /// </summary>
    public const string USE_CDKEY_RESULT = USE_CDKEY;
    public const string PAY_RESULT = "/c/payResult";
    public const string PRE_PAY_RESULT = "/c/prePayResult";
    public const string OPEN_ADV_RESULT = "/c/openAdvResult";
    /// <summary>
    /// In a debug build one ad request is answered on OPEN_ADV_RESULT and then again on this path.
    /// </summary>
    public const string OPEN_NATIVE_ADV_RESULT = "/c/openNativeAdvResult";
    public const string CLICK_NATIVE_ADV_RESULT = "/c/clickNativeAdvResult";
    public const string CLICK_ADV_RESULT = "/c/clickAdvResult";

    // Paths only the in-process SDK serves or sends; a result for one of these finds no handler here.
    public const string GET_ADV_STATE = "/c/getAdvState";
    public const string USER_LOGIN = "/c/userLogin";
    public const string USER_IS_LOGIN = "/c/userIsLogin";
    public const string FOLLOW_OFFICIAL_ACCOUNT = "/c/followOfficialAccount";
    public const string GET_FOLLOW_OFFICIAL_ACCOUNT_STATE = "/c/getFollowOfficialAccountState";
    public const string SDK_ON_GAME_START = "/sdk/onGameStart";
    public const string SDK_ON_GAME_PAUSE = "/sdk/onGamePause";
    public const string SDK_ON_GAME_RESUME = "/sdk/onGameResume";
    /// <summary>
    /// This path and the next use underscores where the others use camel case; the exact match does
    /// not forgive a tidied spelling.
    /// </summary>
    public const string SDK_COP_WILL_CHANGE = "/sdk/cop_will_change";
    public const string SDK_COP_DID_CHANGE = "/sdk/cop_did_change";
    public const string REWARD_ADV_RESULT = "/c/rewardAdvResult";
    public const string CLOSE_ADV_RESULT = "/c/closeAdvResult";
    public const string CLOSE_NATIVE_ADV_RESULT = "/c/closeNativeAdvResult";
    public const string CLOSE_ALL_ADV_BY_TYPE_RESULT = "/c/closeAllAdvByTypeResult";
    public const string USER_LOGIN_RESULT = "/c/userLoginResult";
    public const string USER_IS_LOGIN_RESULT = "/c/userIsLoginResult";
    public const string FOLLOW_OFFICIAL_ACCOUNT_RESULT = "/c/followOfficialAccountResult";
    public const string GET_FOLLOW_OFFICIAL_ACCOUNT_STATE_RESULT = "/c/getFollowOfficialAccountStateResult";
    public const string PHONE_VIBRATE_RESULT = "/c/phoneVibrateResult";
}
