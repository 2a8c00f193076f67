/*
 * Applies the configuration rows found under a panel's viewName: interstitial, banner, jump badge
 * and screen-time statistics. adaptBannerAdv sets viewName, while the other adapt methods only
 * read it, and all of them do nothing while db.allDbs is null. The id and time of the requested
 * banner are static, so panels share one banner and one refresh interval. Each panel has its own
 * frame timer, which keeps its "go" button in step with the banner panel and stops itself when
 * there is nothing to follow.
 */
using System.Globalization;
using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.Runtime;
using Brawnix.Engine.UI;
using Brawnix.sdk;
using Brawnix.services;

namespace Brawnix.ui;

/// <summary>The per-panel adaptations driven by the configuration tables: interstitial, banner, jump badge, screen time.</summary>
public abstract partial class PanelBase
{
    /// <summary>Ad point of the banner panels asked for, or none.</summary>
    public static string? showingBannerAdvId;

    /// <summary>Game time of that request.</summary>
    public static float lastShowingNativeBannerTime;

    /// <summary>
    /// Copied from the tables by adaptBannerAdv and compared with game time; at 0 the banner is
    /// replaced on each eligible call.
    /// </summary>
    public static float NATIVE_BANNER_REFRESH_INTERVALE;

    /// <summary>What a click on a panel's banner "go" button does: the ad manager's native-ad click.</summary>
    public static Action<string, object?> onNativeBannerGoClick = defaultNativeBannerGoClick;

    private Timer? bannerWatcher;
    private GButton? bannerGoButton;
    /// <summary>
    /// Set once the children were searched, so a null bannerGoButton after that means the panel has
    /// none.
    /// </summary>
    private bool bannerGoSearched;
    /// <summary>
    /// Keeps the per-frame watcher from adding the click handler more than once.
    /// </summary>
    private bool bannerGoClickBound;

    static PanelBase() => GameStatics.Register(() =>
    {
        showingBannerAdvId = null;
        lastShowingNativeBannerTime = 0f;
        NATIVE_BANNER_REFRESH_INTERVALE = 0f;
        onNativeBannerGoClick = defaultNativeBannerGoClick;
    });

    private static void defaultNativeBannerGoClick(string advName, object? userData) => mgrAdv.onNativeAdvClick(advName, userData as AdvUserData);

    /// <summary>
    /// A non-zero switch allows ads at any time; zero allows them only when all guides are finished
    /// and none is running.
    /// </summary>
    private static bool guidesAllowAds(int inGuideSwitch) =>
        inGuideSwitch != 0 || (mgrGuide.isAllGuideFinished() && !mgrGuide.isGuiding());

    private static float gameTime => EngineRuntime.Current?.Time.Time ?? 0f;

    public void adaptInsertAdv()
    {
        if (db.allDbs == null || db.get_ad_banner_int_ui_db(viewName) is not { } row)
        {
            return;
        }

        if (guidesAllowAds(db.cop_db.b_inst_in_guide) && !string.IsNullOrEmpty(row.intEventId))
        {
            mgrAdv.dispatchAdv(row.intEventId, null, false, false);
        }
    }

    public void adaptBannerAdv()
    {
        if (db.allDbs == null)
        {
            return;
        }

        // Set before the watcher starts and before the row lookup, as both search by this name.
        viewName = nameOfUrl(getSourceName());
        NATIVE_BANNER_REFRESH_INTERVALE = db.cop_db.ad_banner_refresh_cd;

        // One watcher per panel, however often the focus changes: several would each click the ad.
        if (!IsDisposed && EngineRuntime.Current != null)
        {
            if (bannerWatcher == null)
            {
                bannerWatcher = Timer.callLoopFrame(watchBannerGoButton, this);
            }
            else if (!bannerWatcher.isRunning && !bannerWatcher.isInvalid)
            {
                // A watcher that stopped itself is resumed rather than recreated; an invalid one
                // is left alone.
                bannerWatcher.start();
            }
        }

        // Without focus, or on another layer, the panel neither opens nor closes the shared
        // banner.
        if (!isFocus || (panelLayer != PANEL_LAYER.UI && panelLayer != PANEL_LAYER.UI_TOP))
        {
            return;
        }

        // With no row for this panel, a banner already showing stays.
        if (db.get_ad_banner_int_ui_db(viewName) is not { } row)
        {
            return;
        }

        var bannerId = row.bannerEventId ?? "";
        if (guidesAllowAds(db.cop_db.b_banner_in_guide) && mgrAdv.checkActive(bannerId, false))
        {
            // With an interval of 30 and a banner requested at 100, a call at 120 keeps it, even
            // if this panel names another id; a call at 130 replaces it.
            if (!string.IsNullOrEmpty(showingBannerAdvId) && gameTime - lastShowingNativeBannerTime < NATIVE_BANNER_REFRESH_INTERVALE)
            {
                return;
            }

            if (!string.IsNullOrEmpty(showingBannerAdvId))
            {
                mgrAdv.closeAdv(showingBannerAdvId);
                showingBannerAdvId = null;
            }

            // Recorded only on success. After a failure the id stays null, so the next call tries
            // again without waiting for the interval.
            if (mgrAdv.dispatchAdv(bannerId, null, true, false))
            {
                showingBannerAdvId = bannerId;
                lastShowingNativeBannerTime = gameTime;
            }
        }
        else if (!string.IsNullOrEmpty(showingBannerAdvId))
        {
            // This panel may not show its banner now, so one left by another panel is closed.
            mgrAdv.closeAdv(showingBannerAdvId);
            showingBannerAdvId = null;
        }
    }

    /// <summary>Keeps the panel's native-banner "go" button in step with the banner panel; stops when there is nothing to watch.</summary>
    private void watchBannerGoButton()
    {
        // Returns without stopping, so the search waits for the nodes to be loaded.
        if (!isLoaded || resNode == null)
        {
            return;
        }

        if (!bannerGoSearched)
        {
            bannerGoSearched = true;
            for (var i = 0; i < resNode.NumChildren; i++)
            {
                var child = resNode.GetChildAt(i);
                if (child.Name.Contains("buttonNativeBannerGo", StringComparison.Ordinal) && child is GButton button)
                {
                    bannerGoButton = button;
                    if (child.Name.StartsWith("CC_LB", StringComparison.Ordinal))
                    {
                        // Only the vertical position is anchored: on a root 1152 high, against the
                        // design's 1024, the button moves down by 64.
                        ObjExtentions.WidgetLeftBottom(child, true, false);
                    }

                    break;
                }
            }
        }

        if (bannerGoButton == null)
        {
            stopBannerWatcher();
            return;
        }

        var row = db.get_ad_banner_int_ui_db(viewName);
        // The row's position in ad_banner_switchs also picks its ratio. With switches 3, 7 and
        // ratios 0, 50, row 7 gets 50 and is followed, while row 3 gets 0 and its button is
        // hidden. The length check covers a shorter ratio list.
        var p = row == null ? -1 : Array.IndexOf(db.cop_db.ad_banner_switchs, row.index);
        if (row != null && p >= 0 && p < db.cop_db.ad_banner_ratios.Length && db.cop_db.ad_banner_ratios[p] > 0)
        {
            // Looked up each frame, since the banner panel can come and go; while it is absent the
            // button keeps its visibility and the watcher runs on.
            var banner = Director.findPanelByName("PanelLocalBanner");
            if (banner != null)
            {
                if (!bannerGoClickBound)
                {
                    bannerGoClickBound = true;
                    bannerGoButton.OnClick.Add(_ =>
                    {
                        // Panel and ad id are read at click time, so the click goes to the banner
                        // showing then, not the one present when the handler was added.
                        var current = Director.findPanelByName("PanelLocalBanner");
                        onNativeBannerGoClick(showingBannerAdvId ?? "", (current as INativeBannerPanel)?.advUserData);
                    });
                }

                bannerGoButton.Visible = banner.Visible && banner.resNode is { Visible: true } && Array.IndexOf(db.cop_db.ad_banner_go_switchs, row.index) >= 0;
            }

            return;
        }

        bannerGoButton.Visible = false;
        stopBannerWatcher();
    }

    private void stopBannerWatcher()
    {
        bannerWatcher?.stop();
    }

    public void adaptJumpOtherGame()
    {
        if (db.allDbs == null || resNode == null || db.get_jump_point_event_db(viewName) is not { } row)
        {
            return;
        }

        if (!mgrGuide.isAllGuideFinished())
        {
            return;
        }

        GObject? node = null;
        for (var i = 0; i < resNode.NumChildren; i++)
        {
            if (resNode.GetChildAt(i).Name.Contains("comJumpSingle", StringComparison.Ordinal))
            {
                node = resNode.GetChildAt(i);
                break;
            }
        }

        if (node == null)
        {
            return;
        }

        if (node.Name.StartsWith("CC_LLT", StringComparison.Ordinal))
        {
            ObjExtentions.WidgetLeftTop(node, false, false);
        }

        // The factory runs last, so no badge is made unless the row is switched on and the node
        // can hold it.
        if (Array.IndexOf(db.cop_db.jump_single_switchs, row.index) >= 0 && node is GComponent holder && jumpGameViewFactory?.Invoke() is { } view)
        {
            holder.AddChild(view);
            view.SetPosition(holder.Width * 0.5f, holder.Height * 0.5f);
        }
    }

    /// <summary>Makes the jump-to-other-game badge (a ViewJumpGameSingle); set by the screen that provides it.</summary>
    public static Func<GObject?>? jumpGameViewFactory;

    /// <summary>
    /// Reads isFocus to choose between start and end, so call it after the focus has changed; both
    /// reports use the same row index as their stage id.
    /// </summary>
    public void adaptStatisDuration()
    {
        if (db.allDbs == null || db.get_ui_statis_duration_db(viewName) is not { } row)
        {
            return;
        }

        var index = row.index.ToString(CultureInfo.InvariantCulture);
        if (isFocus)
        {
            GameStatistics.statisOnStageStart(index, "0", null);
        }
        else
        {
            GameStatistics.statisOnStageEnd(index, "0", "0", null);
        }
    }
}

/// <summary>The local banner panel, as the banner "go" buttons of other panels see it.</summary>
public interface INativeBannerPanel
{
    /// <summary>
    /// Typed as object; the default click handler passes on null if it is not an AdvUserData.
    /// </summary>
    object? advUserData { get; }
}
