/*
 * Declares the panel's child nodes, which the duel, event, item and lift code reads and changes.
 * Each is nullable, so users check for null or go through setVisible and setText. A field's name
 * has to match its node's name for the binding to find it.
 */
using Brawnix.Engine.UI;

namespace Brawnix.ui.main;

// The nodes of "ui://main/PanelGame" that the screen uses, bound by name ("cc_buttonSell" → buttonSell).
public sealed partial class PanelGame
{
    /// <summary>
    /// Takes the full-screen touches: bindFullEvent forwards them to the stage and treats a click
    /// as a lift.
    /// </summary>
    public GGraph? nodeFullEvent;
    public CustomGoldBarMain? LRT_comMoney;
    public CustomMuscleBarMain? LLT_comMuscle;
    public CustomHighRecordBarMain? comHighRecord;
    public GObject? comJumpSingle;
    public GButton? buttonAddDesktop;
    public GButton? buttonPrivacy;
    public GButton? buttonLeisure;
    public GButton? buttonShare;
    public GButton? buttonVideoShare;
    public GButton? buttonSetting;
    public GButton? buttonBattle;
    public GButton? buttonBag;
    public GButton? buttonUpgrade;
    public GGroup? groupUpgradeRedPoint;
    public GButton? buttonSkin;
    public GButton? buttonAutoClick;
    public GButton? buttonDoubleMuscle;
    public GButton? buttonDoubleHands;
    public GButton? buttonTreadmill;
    public GButton? buttonSell;
    /// <summary>
    /// Besides showing the item in use, its lower edge limits how high placeTag may put a name tag.
    /// </summary>
    public GComponent? comAddHight;
    public GLoader? loaderCurIcon;
    public GTextField? labelCurName;
    public GTextField? labelCurAddCount;
    /// <summary>
    /// Fills to 100 during a lift and is set back to 0 by onLiftEnd.
    /// </summary>
    public GProgressBar? progressBarClick;
    public GComponent? comNext;
    public GLoader? loaderNextIcon;
    public GTextField? labelNextName;
    public GTextField? labelNextAddCount;
    public GTextField? labelNextNeedMoney;
    public GButton? buttonMoneyGetNext;
    public GButton? buttonAdGetNext;
    public GImage? nodeGuideBuyNext;
    public GComponent? comMyTitleBar;
    public GComponent? comEnemyTitleBar;
    public GComponent? comCountDown;
    public GComponent? comMyBattleTag;
    public GComponent? comEnemyBattleTag;
    /// <summary>
    /// Its parent is where collectGainLabels searches for the labels of both sides, so it must be
    /// bound before that runs.
    /// </summary>
    public CustomMuscleUpItem? comPlayerMuscleAddTip1;
    public CustomEnemyMuscleUpItem? comEnemyMuscleAddTip1;
    public GGroup? groupBtnChannel;
    public GGroup? groupBtnLeft;
    public GGroup? groupBtnRight;
    public GGroup? groupGuideClick;
    public GImage? nodeGuideClick;
    public GObject? spriteStartBattleTip;
}
