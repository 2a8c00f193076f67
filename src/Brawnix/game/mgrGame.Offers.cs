using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.Runtime;
using Brawnix.ui;
using Brawnix.ui.offers;

namespace Brawnix.game;

public sealed partial class mgrGame
{
    public static bool tryAlertAutoClickDialog() =>
        tryAlertBoostDialog(0, ITEM_ID.AD_AUTO_CLICK, db.cop_db.auto_click_dialog, db.ADV_DB_ADVNAME.auto_click);

    public static bool tryAlertDoubleMuscleDialog() =>
        tryAlertBoostDialog(1, ITEM_ID.AD_DOUBLE_MUSCLE, db.cop_db.double_muscle_dialog, db.ADV_DB_ADVNAME.double_muscle);

    public static bool tryAlertDoubleHandLiftingDialog() =>
        tryAlertBoostDialog(2, ITEM_ID.AD_DOUBLE_HAND_LIFTING, db.cop_db.double_hand_lifting_dialog, db.ADV_DB_ADVNAME.double_hand_lifting);

    public static bool tryAlertOfflineIncomeDialog()
    {
        if (offlineIncome > 0)
        {
            Director.openPanel<PanelOfflineIncome>(null);
            return true;
        }

        return false;
    }

    /// <summary>
    /// Offers a boost by itself. Auto click and double muscle are offered at most once per cycle, each
    /// after its interval since the previous offer and by chance; a double-hand offer ends the cycle.
    /// P = [chance percent, interval seconds, earliest engine time].
    /// </summary>
    private static bool tryAlertBoostDialog(int k, string itemId, int[]? p, string advName)
    {
        // A remote parameter with too few values offers nothing rather than failing the refresh.
        if (p == null || p.Length < 3 || mItem.Inst == null)
        {
            return false;
        }

        var t = EngineRuntime.Current?.Time.Time ?? 0f;
        if (!(mItem.Inst.getItemAmount(itemId, false) > 0) || !(t > p[2]) || currBattleStep > 0 || Director.isOtherUiDialogShow())
        {
            return false;
        }

        if (k < 2)
        {
            if (adDialgList[k] == 1)
            {
                return false;
            }

            if (fAdDialogAlertTime != 0 && t <= fAdDialogAlertTime + p[1])
            {
                return false;
            }

            if (!Tools.randomEnable(p[0]) || !isAdActive(advName))
            {
                return false;
            }
        }
        else if (adDialgList[2] == 1 || fAdDialogAlertTime != 0)
        {
            if (!(t > fAdDialogAlertTime + p[1]) || !Tools.randomEnable(p[0]) || !isAdActive(advName))
            {
                return false;
            }
        }

        adDialgList[k] = 1;
        fAdDialogAlertTime = t;
        switch (k)
        {
            case 0:
                Director.openPanelByWait<PanelAutoClick>(null);
                break;
            case 1:
                Director.openPanelByWait<PanelDoubleMuscle>(null);
                break;
            default:
                Director.openPanelByWait<PanelDoubleHandLifting>(null);
                adDialgList[0] = 0;
                adDialgList[1] = 0;
                adDialgList[2] = 0;
                break;
        }

        return true;
    }
}
