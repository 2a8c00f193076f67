/*
 * Answers the game's SDK commands locally. OnInitModule raises the capability flags on the channel
 * info, then pairs each command with its result message through on; from there the work is
 * event-driven. An arriving command is turned into a JSON answer built from the event's parameter
 * and sent to the game. The two public fields are read when a query arrives, so changing them
 * alters later answers without registering again.
 */
using System.Text.Json.Nodes;
using Brawnix.sdkhost;
using static Brawnix.sdkhost.QXConstant;

namespace QXSDK.Modules.QXModuleDemo;

/// <summary>A simulated channel for development builds: every capability on, every command answered with success.</summary>
public sealed class QXModuleDemo : QXSdkModule
{
    /// <summary>
    /// False, the initial value, answers the login query with code "0" and an empty channelUserId.
    /// </summary>
    public bool userIsLogin;
    /// <summary>
    /// Selects type 1 when true and 2 when false in the follow-state answer.
    /// </summary>
    public bool followOfficialAccountState;

    public override void OnInitModule()
    {
        var info = QXChannelInfo.getTypeInfo(QXChannelInfo.Type.channel);
        info.isSupportInstallShortcut = true;
        info.isLoginEnabled = true;
        info.isShareEnabled = true;
        info.isSupportRecordShare = true;
        info.isPayEnabled = true;
        info.isSupportVibrate = true;
        info.isSupportOpenUrl = true;
        info.isSupportFollowOfficialAccount = true;
        info.isSupportFavoriteGuide = true;
        info.appName = "demo";

        // Echoes the request's fields. Without a tag the ad id stands in, so advId "a1" alone
        // comes back with tag "a1".
        on(QXCmd.CMD_OPEN_ADV, QXCmd.RECMD_OPENADV_RESULT, d => new JsonObject
        {
            ["code"] = 1,
            ["msg"] = "成功",
            ["advId"] = text(d, "advId"),
            ["tag"] = QXJson.getString(d, "tag") ?? text(d, "advId"),
            ["userData"] = text(d, "userData"),
            ["type"] = text(d, "type"),
            ["rewardType"] = text(d, "rewardType"),
        });
        on(QXCmd.CMD_CLOSE_ADV, QXCmd.RECMD_CLOSEADV_RESULT, simple);
        on(QXCmd.CMD_CLOSE_NATIVE_ADV, QXCmd.RECMD_CLOSENATIVEADV_RESULT, simple);
        on(QXCmd.CMD_CLICK_NATIVE_ADV, QXCmd.RECMD_CLICKNATIVEADV_RESULT, simple);
        on(QXCmd.CMD_USER_IS_LOGIN, QXCmd.RECMD_USERISLOGIN_RESULT, _ => new JsonObject
        {
            ["code"] = userIsLogin ? "1" : "0",
            ["channelUserId"] = userIsLogin ? "demo_channelUserId" : "",
        });
        // The code is the string "1" here and in the login query, while the other answers carry a
        // number.
        on(QXCmd.CMD_USER_LOGIN, QXCmd.RECMD_USERLOGIN_RESULT, _ => new JsonObject { ["code"] = "1" });
        on(QXCmd.CMD_OPEN_SHARE, QXCmd.RECMD_SHARE_RESULT, d => new JsonObject
        {
            ["code"] = 1,
            ["msg"] = "成功",
            ["userData"] = text(d, "userData"),
        });
        on(QXCmd.CMD_OPEN_PAY, QXCmd.RECMD_OPENPAY_RESULT, d => new JsonObject
        {
            ["code"] = 1,
            ["msg"] = "成功",
            ["payId"] = text(d, "payId"),
            ["userData"] = text(d, "userData"),
        });
        on(QXCmd.CMD_GET_FOLLOW_OFFICIAL_ACCOUNT_STATE, QXCmd.RECMD_GETFOLLOWOFFICIALACCOUNTSTATE_RESULT, d => new JsonObject
        {
            ["code"] = 1,
            ["type"] = followOfficialAccountState ? 1 : 2,
            ["userData"] = text(d, "userData"),
        });
        on(QXCmd.CMD_FOLLOW_OFFICIAL_ACCOUNT, QXCmd.RECMD_FOLLOWOFFICIALACCOUNT_RESULT, d => new JsonObject
        {
            ["code"] = 1,
            ["type"] = text(d, "type"),
            ["userData"] = text(d, "userData"),
        });
        on(QXCmd.CMD_INSTALL_SHORTCUT, QXCmd.RECMD_INSTALLSHORTCUT_RESULT, d => new JsonObject
        {
            ["code"] = 1,
            ["msg"] = "成功",
            ["userData"] = text(d, "userData"),
        });
        // The code tells which action was simulated: "pause" gives 2 with the success text. A
        // missing or unknown action gives 0 with the failure text, the one case here answered as
        // failed.
        on(QXCmd.CMD_RECORDER_GAME_VIDEO, QXCmd.RECMD_RECORDERGAMEVIDEO_RESULT, d =>
        {
            var action = text(d, "action");
            var code = action switch
            {
                "start" => 1,
                "pause" => 2,
                "resume" => 3,
                "stop" => 4,
                _ => 0,
            };
            return new JsonObject
            {
                ["code"] = code,
                ["msg"] = code != 0 ? "模拟成功" : "模拟失败",
                ["action"] = action,
                ["type"] = QXJson.getInt(d, "type", 0),
            };
        });
    }

    /// <summary>Simulated ad units, so the ad configuration builds and can be served without a channel.</summary>
    public override Type? getAdvMainType() => typeof(QXAdvDemoBase);

    /// <summary>
    /// Turns a null result into "", so an echoed key holds a string even when the request lacks it.
    /// </summary>
    private static string text(JsonNode? data, string key) => QXJson.getString(data, key) ?? "";

    private static JsonObject simple(JsonNode? d) => new()
    {
        ["code"] = 1,
        ["msg"] = "成功",
        ["advId"] = text(d, "advId"),
        ["userData"] = text(d, "userData"),
    };

    /// <summary>
    /// Stops the event before building the answer, so it is already stopped if the message leads
    /// the game to act at once. A parameter that is not a JsonNode reaches the body as null.
    /// </summary>
    private static void on(string cmd, string answer, Func<JsonNode?, JsonObject> body) =>
        QXSDKEventDispatcher.getInstance().addEventListener(cmd, QXEvent.PRIORITY_ONE, new QXEventCallBack(e =>
        {
            e.stopDispatch();
            QXSdkManager.SendMsgToGame(answer, body(e.param as JsonNode), true);
        }));
}
