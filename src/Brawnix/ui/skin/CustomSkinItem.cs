/*
 * Draws one skin entry and handles its use and unlock buttons. setGameInfo must run first, since
 * it stores the id both handlers work with and picks the state page from mgrGame. The handlers do
 * not redraw, so the entry shows a change only after setGameInfo is called again.
 */
using System.Globalization;
using Brawnix.data;
using Brawnix.Engine.Tweens;
using Brawnix.Engine.UI;
using Brawnix.game;
using Brawnix.sdk;

namespace Brawnix.ui.skin;

/// <summary>One skin of the skin screen: state 0 locked (video unlocks it), 1 unlocked (use it), 2 in use.</summary>
public sealed class CustomSkinItem : CustomComponent
{
    public const string URL = "ui://skin/CustomSkinItem";
    public const string AdPoint = "unlock_skin";

    public int skinId;
    public GTextField? labelName;
    public GLoader? loaderIcon;
    public GButton? buttonUse;
    public GButton? buttonAdGet;
    public GGraph? holder;
    public Sequence? adTipSeq;

    public override string getSourceName() => URL;

    public Controller? state => GetController("state");

    public override void onCreate() => adTipSeq = AdPulse.start(buttonAdGet);

    public void setGameInfo(int id)
    {
        skinId = id;
        var row = db.get_avatar_template_db(id.ToString(CultureInfo.InvariantCulture));
        if (labelName != null)
        {
            labelName.Text = row?.name ?? "";
        }

        if (loaderIcon != null)
        {
            loaderIcon.Url = row?.icon ?? "";
        }

        var unlocked = mgrGame.isUnlockedAvatarId(id);
        if (state != null)
        {
            // Being in use counts only for an unlocked skin: a locked one stays at 0 even if its
            // id is the current one.
            state.SelectedIndex = unlocked && id == mgrGame.getAvatarId() ? 2 : unlocked ? 1 : 0;
        }
    }

    public void on_click_buttonUse()
    {
        // A tap on a skin that is still locked changes nothing.
        if (mgrGame.isUnlockedAvatarId(skinId))
        {
            mgrGame.setUsingAvatarId(skinId);
        }
    }

    /// <summary>
    /// All skins share one ad point, so the id goes along to tell which one the video is for.
    /// </summary>
    public void on_click_buttonAdGet() =>
        mgrAdv.dispatchAdv(AdPoint, skinId.ToString(CultureInfo.InvariantCulture), false, false);

    public override void Dispose()
    {
        // The pulse is stopped only on the first call.
        if (!IsDisposed)
        {
            AdPulse.stop(ref adTipSeq, buttonAdGet);
        }

        base.Dispose();
    }
}
