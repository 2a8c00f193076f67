/*
 * Keeps two shared records of what the platform can do, one for the channel module and one filled
 * from the configuration, and combines them on request. The first access to either creates both
 * through ensureRecords, which also subscribes the sdk record to cop changes. getTypeInfo hands
 * out the live channel record, a copy of the sdk record, or a merged copy. A reset registered with
 * GameStatics clears both, and the next access builds them anew.
 */
using System.Runtime.InteropServices;
using Brawnix.core;

namespace Brawnix.sdkhost;

/// <summary>Channel capabilities: what the channel module says (channel), what the configuration allows (sdk), and both (merge).</summary>
public sealed class QXChannelInfo
{
    public const string TAG = "Base/QXChannelInfo";

    private static QXChannelInfo? _channelInfo;
    private static QXChannelInfo? _sdkInfo;

    public enum Type
    {
        channel = 0,
        sdk = 1,
        merge = 2,
    }

    public Type type;
    public string channelUserId = "";
    public string appName = "";
    public string channelName = "";
    public string gameLanguage = "zh-cn";
    public string equipmentModel = "Desktop " + RuntimeInformation.OSArchitecture;
    public string platformVersionMessage = "";
    public string osVersionMessage = RuntimeInformation.OSDescription;
    public int cardType;
    /// <summary>
    /// Flags start false, so a merged flag stays false until the channel record has it set,
    /// whatever the configuration allows.
    /// </summary>
    public bool isLoginEnabled;
    public bool isShareEnabled;
    public bool isSupportRecordShare;
    public bool isPayEnabled;
    public bool isSupportVibrate;
    public bool isSupportOpenUrl;
    public bool isSupportFollowOfficialAccount;
    public bool isSupportFavoriteGuide;
    public bool isSupportInstallShortcut;
    /// <summary>
    /// Starts true, and neither the configuration nor the merge changes it; a merged record carries
    /// the channel's value.
    /// </summary>
    public bool isSupportZentallyEncrypt = true;

    static QXChannelInfo() => GameStatics.Register(() =>
    {
        _channelInfo = null;
        _sdkInfo = null;
    });

    /// <summary>
    /// Sets only the kind. The sdk flags are filled separately by fillFromConfig.
    /// </summary>
    public QXChannelInfo(Type type)
    {
        this.type = type;
        QXLog.log(TAG, "Init type:" + type);
    }

    /// <summary>The shared record of kind channel (the channel module changes it).</summary>
    public static QXChannelInfo channelInfo
    {
        get
        {
            ensureRecords();
            return _channelInfo!;
        }
    }

    /// <summary>The shared record of kind sdk, filled from the configuration and again on every cop change.</summary>
    public static QXChannelInfo sdkInfo
    {
        get
        {
            ensureRecords();
            return _sdkInfo!;
        }
    }

    /// <summary>channel: the shared record; sdk: a copy; merge: a new record with each flag channel AND sdk.</summary>
    public static QXChannelInfo getTypeInfo(Type kind)
    {
        switch (kind)
        {
            case Type.channel:
                return channelInfo;
            case Type.sdk:
                return sdkInfo.copyAs(Type.sdk);
            // Reached by merge and by undefined enum values.
            default:
                var c = channelInfo;
                var s = sdkInfo;
                // Starting from a channel copy gives the merged record the channel's texts and
                // cardType; only the flags below are combined. Pay enabled in the configuration
                // but not in the channel gives false. The result is a snapshot, so callers must
                // ask again after either record changes.
                var m = c.copyAs(Type.merge);
                m.isLoginEnabled = c.isLoginEnabled && s.isLoginEnabled;
                m.isShareEnabled = c.isShareEnabled && s.isShareEnabled;
                m.isSupportRecordShare = c.isSupportRecordShare && s.isSupportRecordShare;
                m.isPayEnabled = c.isPayEnabled && s.isPayEnabled;
                m.isSupportVibrate = c.isSupportVibrate && s.isSupportVibrate;
                m.isSupportOpenUrl = c.isSupportOpenUrl && s.isSupportOpenUrl;
                m.isSupportFollowOfficialAccount = c.isSupportFollowOfficialAccount && s.isSupportFollowOfficialAccount;
                m.isSupportFavoriteGuide = c.isSupportFavoriteGuide && s.isSupportFavoriteGuide;
                m.isSupportInstallShortcut = c.isSupportInstallShortcut && s.isSupportInstallShortcut;
                return m;
        }
    }

    // Both shared records come into being together, on the first use of the class.
    private static void ensureRecords()
    {
        if (_channelInfo != null && _sdkInfo != null)
        {
            return;
        }

        _channelInfo ??= new QXChannelInfo(Type.channel);
        if (_sdkInfo == null)
        {
            var made = new QXChannelInfo(Type.sdk);
            // Stored before it is filled, so a nested read of sdkInfo during the fill finds this
            // record instead of creating another.
            _sdkInfo = made;
            made.fillFromConfig();
            // The callback refills the same object, so code holding sdkInfo sees the new flags,
            // while copies from getTypeInfo keep the old ones.
            QXSDKEventDispatcher.getInstance().addEventListener(
                QXConstant.QXCmd.CMD_SDK_COP_DID_CHANGE, QXEvent.PRIORITY_ONE, new QXEventCallBack(_ => made.fillFromConfig()));
        }
    }

    private QXChannelInfo copyAs(Type kind)
    {
        // A shallow clone is enough because the fields are value types and immutable strings. It
        // bypasses the constructor, hence the log line here.
        var copy = (QXChannelInfo)MemberwiseClone();
        copy.type = kind;
        QXLog.log(TAG, "Init type:" + kind);
        return copy;
    }

    private void fillFromConfig()
    {
        var config = QXConfig.Inst;
        // Login has no configuration switch, so in a merged record the channel alone decides it.
        isLoginEnabled = true;
        // Only the value 1 enables a feature; a missing key falls back to 0, and a 2 also gives
        // false. Flags are assigned outright, so a refill can switch a feature off again.
        isShareEnabled = config.getIntValue("i_sdk_share_mode", 0) == 1;
        isSupportRecordShare = config.getIntValue("i_sdk_support_record_share", 0) == 1;
        isPayEnabled = config.getIntValue("i_sdk_pay_mode", 0) == 1;
        isSupportVibrate = config.getIntValue("i_sdk_phone_vibrate", 0) == 1;
        isSupportOpenUrl = config.getIntValue("i_sdk_support_open_url", 0) == 1;
        isSupportFollowOfficialAccount = config.getIntValue("i_sdk_support_offical_account", 0) == 1;
        isSupportFavoriteGuide = config.getIntValue("i_sdk_support_favorite_guide", 0) == 1;
        isSupportInstallShortcut = config.getIntValue("i_sdk_installShortcut_mode", 0) == 1;
    }
}
