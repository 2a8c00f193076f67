/*
 * Holds the ad weights and the command strings that SDK code shares as event names. QXCop, for
 * example, dispatches the two cop events around its merge, and QXConfig listens for the second to
 * rebuild its settings. Being compile-time constants, the values are copied into assemblies that
 * use them, so those must be rebuilt after a change.
 */
namespace Brawnix.sdkhost;

public static class QXConstant
{
    /// <summary>Ad weights: a "must" weight that the capped draw always takes first, a random one, and off.</summary>
    public const int ADV_MUST_DEFAULT_WEIGHT = 100;
    public const int ADV_RANDOM_DEFAULT_WEIGHT = 1;
    public const int ADV_DISABLE_DEFAULT_WEIGHT = 0;

    /// <summary>The SDK's command vocabulary: requests and internal events, then the answers to the game.</summary>
    public static class QXCmd
    {
        /// <summary>
        /// The "/c/" strings are requests. Some have no matching answer below, such as setVersion,
        /// exitGame, useCdkey and getAdvState.
        /// </summary>
        public const string CMD_GETBASECHANNELINFO = "/c/getBaseChannelInfo";
        public const string CMD_SERVERSION = "/c/setVersion";
        public const string CMD_EXITGAME = "/c/exitGame";
        public const string CMD_USE_CDKEY = "/c/useCdkey";
        public const string CMD_OPEN_ADV = "/c/openAdv";
        public const string CMD_CLOSE_ADV = "/c/closeAdv";
        public const string CMD_CLOSE_NATIVE_ADV = "/c/closeNativeAdv";
        public const string CMD_CLICK_NATIVE_ADV = "/c/clickNativeAdv";
        public const string CMD_OPEN_PAY = "/c/openPay";
        /// <summary>
        /// The constant's name and its text differ here, so search for both when tracing this
        /// command.
        /// </summary>
        public const string CMD_POST_MEGA_DATA = "/c/postZentally";
        public const string CMD_GET_ADV_STATE = "/c/getAdvState";
        public const string CMD_RECORDER_GAME_VIDEO = "/c/recorderGameVideo";
        public const string CMD_OPEN_SHARE = "/c/openShare";
        public const string CMD_SHARE_GAME_VIDEO = "/c/shareGameVideo";
        public const string CMD_USER_LOGIN = "/c/userLogin";
        public const string CMD_USER_IS_LOGIN = "/c/userIsLogin";
        public const string CMD_PHONE_VIBRATE = "/c/phoneVibrate";
        public const string CMD_FOLLOW_OFFICIAL_ACCOUNT = "/c/followOfficialAccount";
        public const string CMD_GET_FOLLOW_OFFICIAL_ACCOUNT_STATE = "/c/getFollowOfficialAccountState";
        public const string CMD_GET_SHORTCUT_STATE = "/c/getShortcutState";
        public const string CMD_INSTALL_SHORTCUT = "/c/installShortcut";
        /// <summary>
        /// The "/sdk/" prefix keeps these internal events apart from the "/c/" requests and
        /// answers.
        /// </summary>
        public const string CMD_SDK_ON_GAME_START = "/sdk/onGameStart";
        public const string CMD_SDK_ON_GAME_PAUSE = "/sdk/onGamePause";
        public const string CMD_SDK_ON_GAME_RESUME = "/sdk/onGameResume";
        /// <summary>
        /// Dispatched by QXCop after the new service answer is stored but before it is merged, so a
        /// listener still reads the old merged parameters.
        /// </summary>
        public const string CMD_SDK_COP_WILL_CHANGE = "/sdk/cop_will_change";
        /// <summary>
        /// Dispatched after QXCop has merged. QXConfig rebuilds its view at priority int.MaxValue,
        /// so that listeners after it read the new settings.
        /// </summary>
        public const string CMD_SDK_COP_DID_CHANGE = "/sdk/cop_did_change";

        /// <summary>
        /// An answer is usually the request text plus "Result", as in openAdv and openAdvResult,
        /// but the exceptions below mean it cannot be derived by appending the suffix.
        /// </summary>
        public const string RECMD_GETBASECHANNELINFO_RESULT = "/c/getBaseChannelInfoResult";
        public const string RECMD_CHANNELINFO_RESULT = "/c/channelInfoResult";
        public const string RECMD_COPINFO_RESULT = "/c/copInfoResult";
        public const string RECMD_OPENADV_RESULT = "/c/openAdvResult";
        /// <summary>
        /// Answers "/c/openPay", yet the text drops "open".
        /// </summary>
        public const string RECMD_OPENPAY_RESULT = "/c/payResult";
        public const string RECMD_RECORDERGAMEVIDEO_RESULT = "/c/recorderGameVideoResult";
        public const string RECMD_SAHREGAMEVIDEO_RESULT = "/c/shareGameVideoResult";
        /// <summary>
        /// Has no request of the same stem above, like the channelInfo, copInfo, clickAdv,
        /// openNativeAdv and closeAllAdvByType answers.
        /// </summary>
        public const string RECMD_REWARDADV_RESULT = "/c/rewardAdvResult";
        public const string RECMD_CLICKADV_RESULT = "/c/clickAdvResult";
        public const string RECMD_CLOSEADV_RESULT = "/c/closeAdvResult";
        public const string RECMD_OPENNATIVEADV_RESULT = "/c/openNativeAdvResult";
        public const string RECMD_CLOSENATIVEADV_RESULT = "/c/closeNativeAdvResult";
        public const string RECMD_CLICKNATIVEADV_RESULT = "/c/clickNativeAdvResult";
        public const string RECMD_CLOSEALLADVBYTYPE_RESULT = "/c/closeAllAdvByTypeResult";
        /// <summary>
        /// Pairs with "/c/openShare" and drops "open" as the pay answer does.
        /// </summary>
        public const string RECMD_SHARE_RESULT = "/c/shareResult";
        public const string RECMD_USERLOGIN_RESULT = "/c/userLoginResult";
        public const string RECMD_USERISLOGIN_RESULT = "/c/userIsLoginResult";
        public const string RECMD_FOLLOWOFFICIALACCOUNT_RESULT = "/c/followOfficialAccountResult";
        public const string RECMD_GETFOLLOWOFFICIALACCOUNTSTATE_RESULT = "/c/getFollowOfficialAccountStateResult";
        public const string RECMD_GET_INSTALLSHORTCUT_STATE_RESULT = "/c/getShortcutStateResult";
        public const string RECMD_INSTALLSHORTCUT_RESULT = "/c/installShortcutResult";
        public const string RECMD_PHONEVIBRATE_RESULT = "/c/phoneVibrateResult";
    }
}
