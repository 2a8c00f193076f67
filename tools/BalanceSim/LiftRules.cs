using Brawnix.data;
using Brawnix.game;

namespace Brawnix.BalanceSim;

/// <summary>
/// What one lift earns and when the next may come, as the avatar computes it: the speed pace while a
/// tap is pending, an unattended lift every 1.45 s otherwise, muscle and height with the boosts.
/// </summary>
public static class LiftRules
{
    public const double defaultLiftingGap = 1.45;

    /// <summary>Seconds the speed pace needs since the last lift.</summary>
    public static double pace(int speedLevel, float liftingAppendTime = 0) =>
        (0.5 * (db.get_lifting_speed_db(key(speedLevel))?.time ?? 1f)) + liftingAppendTime + 0.05;

    /// <summary>The boost multiplier of the player's lift: double hand × double muscle × auto click.</summary>
    public static float playerMultiplier()
    {
        var items = mItem.Inst!;
        var a = (mgrGame.bDebugDoubleLifting || items.getItemAmount(ITEM_ID.AD_DOUBLE_HAND_LIFTING, false) == 0 ? 2 : 1)
            * (items.getItemAmount(ITEM_ID.AD_DOUBLE_MUSCLE, false) == 0 ? 2 : 1);
        return a * (items.getItemAmount(ITEM_ID.AD_AUTO_CLICK, false) <= 0 ? 3 : 1)
            * (db.get_lifting_income_db(key(mgrGame.getLiftingIncomeLevel()))?.income ?? 1f);
    }

    /// <summary>One lift of the player outside a battle: muscle into the inventory, height through progression.</summary>
    public static void liftOnce()
    {
        var level = mgrGame.currUsingLiftingItemLevel;
        var b = playerMultiplier();
        var muscle = b * (db.get_lifting_item_db(key(level))?.perLiftingIncome ?? 0);
        mItem.Inst!.addItem(ITEM_ID.MUSCLE, muscle, -1);
        var g = getAddHeightByItemLevel(level, mgrGame.getCurrIncreasedHeight(false));
        mgrGame.addCurrHeight(b * g, false);
    }

    /// <summary>Height gained per lift before multipliers.</summary>
    public static float getAddHeightByItemLevel(int usingItemLevel, float increasedHeight)
    {
        var row = db.get_lifting_item_db(key(usingItemLevel));
        if (row == null)
        {
            return 0;
        }

        if (row.perAddHight != 0)
        {
            return row.perAddHight;
        }

        var d = row.itemHeight - (db.get_lifting_item_db("0")?.itemHeight ?? 0);
        if (increasedHeight < 0.3f * d)
        {
            return 0.3f * d / 10;
        }

        return increasedHeight < 0.8f * d ? 0.4f * d / (0.6f * row.itemClickCount) : 0.3f * d / (0.4f * row.itemClickCount);
    }

    /// <summary>How long the stage's sale animation runs at an increased height.</summary>
    public static double saleSeconds(float increasedHeight) => Math.Clamp(increasedHeight / 1000.0 * 1.5, 0.6, 1.5);

    private static string key(int level) => level.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
