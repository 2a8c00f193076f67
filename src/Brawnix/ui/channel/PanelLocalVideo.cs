/*
 * Runs a countdown for a DesktopVideoShow passed as the context and reports back how it ended.
 * Loading fills the card from VideoReward, starts a 0.1 second ticker and then tells the video it
 * is shown. The refresh step derives the remaining time from the engine clock and, at zero, swaps
 * the skip button for the close button. The video field marks an outcome still to be reported: the
 * buttons clear it before closing, and Dispose skips whatever is left in it.
 */
using System.Globalization;
using Brawnix.core;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Runtime;
using Brawnix.Engine.UI;
using Brawnix.services;
using QXSDK.Modules.QXModuleDesktop;

namespace Brawnix.ui.channel;

/// <summary>
/// The desktop channel's rewarded video: a full-window card with a countdown. The close button
/// appears once the countdown is over and earns the reward; skipping before that earns nothing.
/// The card names what the video pays for (<see cref="VideoReward"/>).
/// </summary>
public sealed class PanelLocalVideo : PanelBase
{
    public const string READY_TEXT = "奖励已到手，点 × 领取";
    public const string WAIT_TEXT = "看完即可获得奖励";

    public GTextField? labelCountdown;
    public GTextField? labelReward;
    public GTextField? advTitle;
    public GTextField? advDesc;
    public GLoader? advIcon;
    public GComponent? rewardBadge;
    public GLoader? rewardIcon;
    public GProgressBar? progress;
    public GButton? buttonClose;
    public GButton? buttonSkip;
    public GButton? btnCta;

    private DesktopVideoShow? video;
    private float startTime;
    private bool complete;
    /// <summary>
    /// The whole second last written to the label; -1 matches no positive remainder, so the first
    /// refresh writes the texts.
    /// </summary>
    private int shownLeft = -1;
    private Timer? ticker;
    private VideoReward? reward;

    public PanelLocalVideo()
    {
        panelLayer = PANEL_LAYER.FUNCTION;
        panelStyle = PANEL_STYLE.SPECIAL;
        bShowMask = false;
    }

    public override string PANEL_NAME => "视频广告";

    public override string getSourceName() => "ui://channel/PanelLocalVideo";

    /// <summary>Whether the countdown is over and closing pays.</summary>
    public bool isComplete => complete;

    public override void onAddPreLoadRes(TaskManager taskManager)
    {
        ArgumentNullException.ThrowIfNull(taskManager);

        // The icons of skins and items the card may show.
        taskManager.addFguiPackage("Assets/Game/fgui/itemIcon/itemIcon");
    }

    public override void onLoaded()
    {
        video = context as DesktopVideoShow;
        // A wrong context or a show that ended before the panel loaded has nothing to play, so no
        // ticker starts and shown is not called.
        if (video == null || video.isEnded)
        {
            close(true);
            return;
        }

        video.cancelled += () => close(true);
        reward = VideoReward.of(video.userData, video.advId);
        if (advTitle != null)
        {
            advTitle.Text = reward.title;
        }

        if (advDesc != null)
        {
            advDesc.Text = reward.desc;
        }

        if (advIcon != null)
        {
            advIcon.Url = reward.picture;
        }

        if (rewardIcon != null)
        {
            rewardIcon.Url = reward.icon;
        }

        if (rewardBadge != null)
        {
            rewardBadge.Visible = reward.icon.Length > 0;
        }

        if (btnCta != null)
        {
            btnCta.Title = reward.cta;
        }

        if (buttonClose != null)
        {
            buttonClose.Visible = false;
        }

        // Must be set before the first refresh, which measures elapsed time from it.
        startTime = now;
        refresh();
        ticker = Timer.callLoop(0.1f, refresh, this);
        Log.Info("打开模拟视频广告 " + video.advId + " " + reward.title);
        video.shown();
    }

    public override void Dispose()
    {
        // Stopped first, so that no tick refreshes widgets while they are being disposed.
        ticker?.stop();

        // Taken down by anything but its own buttons: the video was not watched through.
        video?.skip();
        base.Dispose();
    }

    /// <summary>
    /// Without a running engine the clock reads 0, so elapsed time stays at 0 and the countdown
    /// does not advance.
    /// </summary>
    private static float now => EngineRuntime.Current?.Time.Time ?? 0f;

    private void refresh()
    {
        if (video == null || complete)
        {
            return;
        }

        var elapsed = now - startTime;
        // Rounding up keeps 1 on screen until the time is really over. For a 15 second video, 0.2
        // seconds in gives 14.8 and shows 15, 14.9 seconds in still shows 1, and 15 seconds in
        // gives 0 and completes.
        var left = (int)MathF.Ceiling(video.seconds - elapsed);
        if (progress != null)
        {
            progress.Value = Math.Clamp(elapsed / video.seconds * 100.0, 0, 100);
        }

        if (left > 0)
        {
            // The texts change once a second, not at every tick.
            if (left != shownLeft)
            {
                shownLeft = left;
                if (labelCountdown != null)
                {
                    labelCountdown.Text = left.ToString(CultureInfo.InvariantCulture) + " 秒后可领取";
                }

                if (labelReward != null)
                {
                    labelReward.Text = reward?.waitText ?? WAIT_TEXT;
                }
            }

            return;
        }

        // Set once and not reset; the check at the top then turns later ticks into no-ops, even if
        // completion came before the ticker field was assigned.
        complete = true;
        ticker?.stop();
        if (labelCountdown != null)
        {
            labelCountdown.Visible = false;
        }

        if (GetChildDeep("countdownPill") is { } pill)
        {
            pill.Visible = false;
        }

        if (buttonSkip != null)
        {
            buttonSkip.Visible = false;
        }

        if (buttonClose != null)
        {
            buttonClose.Visible = true;
        }

        if (labelReward != null)
        {
            labelReward.Text = READY_TEXT;
        }
    }

    private GObject? GetChildDeep(string name) => resNode?.FindDeep(name);

    private void on_click_buttonClose()
    {
        if (!complete)
        {
            return;
        }

        // The field is cleared before closing because Dispose would otherwise skip the video and
        // the reward would be lost. finish runs last, after the panel has been told to close.
        var s = video;
        video = null;
        close(true);
        s?.finish();
    }

    private void on_click_buttonSkip()
    {
        // Clearing the field here keeps Dispose from reporting a second skip.
        var s = video;
        video = null;
        close(true);
        s?.skip();
    }

    /// <summary>
    /// Only shows a hint and pays nothing. The tilde is added to the waiting text alone, because
    /// the concatenation belongs to the second branch.
    /// </summary>
    private void on_click_btnCta() => mgrAlert.alertText(complete ? READY_TEXT : (reward?.waitText ?? WAIT_TEXT) + "~");
}
