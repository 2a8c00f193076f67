using System.Text.Json.Nodes;
using Brawnix.sdkhost;
using static Brawnix.sdkhost.QXConstant;

namespace QXSDK.Modules.QXModuleDesktop;

/// <summary>A desktop ad unit: always ready, loads at once.</summary>
public abstract class QXAdvDesktopObject : QXAdvObjectBase
{
    public override string advertiser => "desktop";

    public override int support_loadType => 1;

    public override void initAdv() => configSuccess = true;

    public override void loadAdv() => qx_loadSuccess();

    public override bool isReady() => true;

    protected static string userDataOf(JsonNode? advData) => QXJson.getString(advData, "userData") ?? "";
}

/// <summary>
/// The rewarded video: a full-window card with a countdown. Watching to the end and closing earns
/// the reward (closed without a skip); closing early is a skip.
/// </summary>
public sealed class QXAdvDesktopVideo : QXAdvDesktopObject
{
    public const string NO_WINDOW = "没有可以播放视频的窗口";

    private DesktopVideoShow? showing;

    public override AdvType advType => AdvType.video;

    public DesktopVideoShow? current => showing;

    public override void playAdv(JsonNode? advData)
    {
        var presenter = QXModuleDesktop.videoPresenter;
        if (presenter == null)
        {
            qx_showFailed(new QXError(0, NO_WINDOW, nameof(QXAdvDesktopVideo)));
            return;
        }

        var held = dele;
        var advId = held?.advItem.advId ?? QXJson.getString(advData, "advId") ?? "";
        var show = new DesktopVideoShow(
            DesktopAdCreative.forAdvId(advId) ?? DesktopAdCreative.take(),
            QXModuleDesktop.videoSeconds(),
            () => { if (ReferenceEquals(dele, held)) { qx_showSuccess(); } },
            () => { if (ReferenceEquals(dele, held)) { end(false); } },
            () => { if (ReferenceEquals(dele, held)) { end(true); } },
            advId,
            userDataOf(advData));
        showing = show;
        presenter.present(show);
    }

    /// <summary>The game asked to close it: the viewer did not watch it through.</summary>
    public override void closeAdv()
    {
        var show = showing;
        showing = null;
        if (show != null && !show.isEnded)
        {
            // The close step that called us reports the close itself.
            qx_didSkip();
            show.cancel();
        }
    }

    private void end(bool skipped)
    {
        showing = null;
        if (skipped)
        {
            qx_didSkip();
        }

        qx_didClosed();
    }
}

/// <summary>
/// Native formats: the content (picture, title, description) goes to the game, which shows it in
/// its own panel; the unit counts as shown once the content is out. A click closes it.
/// </summary>
public abstract class QXAdvDesktopNative : QXAdvDesktopObject
{
    public override void playAdv(JsonNode? advData)
    {
        var creative = DesktopAdCreative.take();
        QXSdkManager.SendMsgToGame(QXCmd.RECMD_OPENNATIVEADV_RESULT, new JsonObject
        {
            ["code"] = 1,
            ["msg"] = "成功",
            ["advId"] = QXJson.getString(advData, "advId") ?? "",
            ["userData"] = userDataOf(advData),
            ["nativeData"] = new JsonObject
            {
                ["url"] = creative.image,
                ["title"] = creative.title,
                ["desc"] = creative.desc,
                ["targetTitle"] = "去开启",
                ["adSource"] = DesktopAdCreative.SOURCE,
            },
        }, true);
        qx_showSuccess();
    }

    public override void clickAdv()
    {
        var data = dele?.advItem.advData;
        qx_didClicked();
        QXSdkManager.SendMsgToGame(QXCmd.RECMD_CLICKADV_RESULT, new JsonObject
        {
            ["code"] = 1,
            ["userData"] = userDataOf(data),
        }, true);
    }

    public override void closeAdv()
    {
    }
}

public sealed class QXAdvDesktopInter : QXAdvDesktopNative
{
    public override AdvType advType => AdvType.inter;
}

public sealed class QXAdvDesktopBanner : QXAdvDesktopNative
{
    public override AdvType advType => AdvType.banner;
}
