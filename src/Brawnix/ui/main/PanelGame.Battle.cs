using System.Globalization;
using Brawnix.core;
using Brawnix.data;
using Brawnix.game;

namespace Brawnix.ui.main;

public sealed partial class PanelGame
{
    private bool inBattleInterface;

    /// <summary>The money and muscle bars, channel and left buttons, sell, next item and treadmill.</summary>
    private void setNormalInterface(bool visible)
    {
        inBattleInterface = !visible;
        setVisible(LRT_comMoney, visible);
        setVisible(LLT_comMuscle, visible);
        setVisible(groupBtnChannel, visible);
        setVisible(groupBtnLeft, visible);
        setVisible(buttonSell, visible);
        setVisible(buttonTreadmill, visible);
        if (visible)
        {
            refreshNextCom();
        }
        else
        {
            setVisible(comNext, false);
            hideBuyPointer();
        }
    }

    public void on_click_buttonBattle()
    {
        setNormalInterface(false);
        setVisible(groupBtnRight, false);
        setVisible(comAddHight, false);
        openBattlePreview();
    }

    private void onStartBattle()
    {
        setNormalInterface(false);
        setVisible(comCountDown, true);
        setVisible(comMyTitleBar, true);
        setVisible(comEnemyTitleBar, true);
        setVisible(spriteStartBattleTip, true);
        setVisible(groupBtnRight, true);
        setVisible(comAddHight, true);
        countDownTime = BattleSeconds;
        showCountDown();
        setText(comMyTitleBar?.FindDeep<Engine.UI.GTextField>("labelMyMuslce"), plain(mgrGame.currBattleMuscle));
        setText(comEnemyTitleBar?.FindDeep<Engine.UI.GTextField>("labelEnemyMuslce"), plain(mgrGame.enemyIncomeMuscle));
        refreshCurAddHight();
    }

    private void startBattleCountDown()
    {
        battleTimer?.stop();
        battleTimer = Timer.callLoop(1f, onBattleTick, this);
    }

    private void onBattleTick()
    {
        countDownTime--;
        if (countDownTime >= 0)
        {
            showCountDown();
            setNumber(comMyTitleBar?.FindDeep<Engine.UI.GTextField>("labelMyMuslce"), mgrGame.currBattleMuscle, "0.00");
            setNumber(comEnemyTitleBar?.FindDeep<Engine.UI.GTextField>("labelEnemyMuslce"), mgrGame.enemyIncomeMuscle, "0.00");
            return;
        }

        battleTimer?.stop();
        battleTimer = null;
        mgrGame.setBattleStep(BATTLE_STEP_TYPE.step6);
        openBattleResult(mgrGame.currBattleMuscle >= mgrGame.enemyIncomeMuscle);
        setVisible(comCountDown, false);
        setVisible(comMyTitleBar, false);
        setVisible(comEnemyTitleBar, false);
        setVisible(spriteStartBattleTip, false);
    }

    private void onClosePreviewBattle()
    {
        setVisible(groupBtnRight, true);
        setVisible(comAddHight, true);
        setNormalInterface(true);
    }

    private void showCountDown() =>
        setText(comCountDown?.FindDeep<Engine.UI.GTextField>("labelBattleCountDown"), Brawnix.game.avatar.baseAvatar.key(countDownTime));

    private static string plain(double value) => Math.Round(value).ToString(CultureInfo.InvariantCulture);
}
