/*
 * Holds the player's progression in static fields: the saved part in saveInfo, the rest only in
 * memory. Start loads and repairs the record, works out the offline income from its last online
 * time, and only then begins the loop that overwrites that time every 2 seconds. Changes are
 * applied to the state first, then announced through QXEventDispatcher and handed to saveRecord. A
 * battle step other than 0 switches the height methods from the saved height to a separate battle
 * height, so a fight leaves the saved one alone. Levels are looked up in the db tables by key, and
 * a missing row ends the upgrade path.
 */
using System.Globalization;
using System.Numerics;
using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.Json;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Runtime;
using Brawnix.Engine.Scene;

namespace Brawnix.game;

/// <summary>
/// Progression: the player's saved levels, heights, avatars and unlimited-energy state, the battle
/// state of one run, and the economy rules built on them. All state and operations are class-wide;
/// the attached instance only gives the engine a start-up step.
/// </summary>
public sealed partial class mgrGame : Behaviour, IEventListener
{
    public const string RECORD_KEY = "mgrGame";

    /// <summary>
    /// Starting height and lower bound of a loaded record; growth is measured from here.
    /// </summary>
    public const float initAvatarHeight = 1.32f;
    /// <summary>
    /// Upper bound for the saved height, the battle height and the enemy's growth.
    /// </summary>
    public const float maxIncreasePresetHeight = 10000f;
    public const float maxCameraBackStep = 10240f;
    public const float maxPlayerScale = 3273f;
    public const float debugAutoClickAddHeightRatio = 10f;
    public static readonly Vector3 maxContentOffsetPos = new(-60, -2496, 0);

    public static bool bDebugDoubleLifting;
    public static bool bDebugAutoClick;
    public static bool bDebugAutoRotate;

    public static SaveInfo saveInfo = new();

    /// <summary>
    /// The item in use, which may differ from the best one bought. It has no field in SaveInfo, so
    /// each load starts again from liftingItemLevel.
    /// </summary>
    public static int currUsingLiftingItemLevel;
    /// <summary>
    /// Zero means no battle; any other value makes the height methods work on currBattleHeight.
    /// </summary>
    public static int currBattleStep;
    public static bool bCurrBattleStepStarted;
    public static float currBattleHeight;
    public static float currBattleMuscle;
    public static int enemyUsingItemLevel;
    public static int enemyUsingSpeedLevel;
    public static float enemyIncomeMuscle;
    /// <summary>
    /// Growth since prepareBattle, starting at 0, unlike currBattleHeight, which is an absolute
    /// height starting at initAvatarHeight.
    /// </summary>
    public static float enemyIncreasedHeight;
    public static bool bSellingMuscle;
    /// <summary>
    /// Computed once in Start; while it is above 0, tryAlertOfflineIncomeDialog opens its panel.
    /// </summary>
    public static float offlineIncome;
    /// <summary>
    /// Engine time of the latest boost offer, with 0 meaning that none has been made yet.
    /// </summary>
    public static float fAdDialogAlertTime;
    /// <summary>
    /// One flag per boost in the order auto click, double muscle, double hand; 1 means already
    /// offered in this cycle. A double-hand offer sets all three back to 0.
    /// </summary>
    public static List<int> adDialgList = [0, 0, 0];
    /// <summary>
    /// The end of the quiet period after a carry sound, not the time it was played. The start value
    /// of -1 lets a sound through even at engine time 0.
    /// </summary>
    public static long lastPlayCarrySoundTime = -1;

    /// <summary>
    /// The lastOnlineTime for which a clock message was last logged; the start value stands for
    /// none.
    /// </summary>
    private static long loggedJumpFrom = long.MinValue;

    /// <summary>Ad-point eligibility used by the boost offers; tests replace it.</summary>
    internal static Func<string, bool> isAdActive = defaultIsAdActive;

    /// <summary>
    /// Looks up saveInfo when it runs, so it writes the record that is current then, even after
    /// loadRecord has replaced the object.
    /// </summary>
    private static readonly RecordValueSource EncodeRecord = output => JsonMapper.WriteJson(output, saveInfo);

    static mgrGame() => GameStatics.Register(resetState);

    public bool isListenerValid() => true;

    public static void loadRecord()
    {
        var text = FileRecord.getData(RECORD_KEY);
        saveInfo = new SaveInfo();
        if (!string.IsNullOrEmpty(text))
        {
            if (JsonMapper.TryToObject<SaveInfo>(text, out var loaded, out var error))
            {
                saveInfo = loaded;
            }
            else
            {
                Log.Error("mgrGame.loadRecord error" + error);
                FileRecord.keepDamagedCopy();
            }
        }

        // Has to come before the height checks: NaN fails both comparisons below and would stay in
        // the record, whereas sanitize turns it into 0, which then becomes the starting height.
        sanitize(saveInfo);
        if (saveInfo.currHeight <= initAvatarHeight)
        {
            setCurrHeightToInit();
        }
        else if (saveInfo.currHeight > maxIncreasePresetHeight)
        {
            saveInfo.currHeight = maxIncreasePresetHeight;
            // A height above the limit pulls the historic maximum to the limit as well, so the two
            // agree.
            saveInfo.histroyMaxHeight = maxIncreasePresetHeight;
        }

        saveInfo.unlockedAvatarIdDict ??= [];
        if (saveInfo.avatarId != 0)
        {
            // Makes sure the avatar in use also counts as unlocked. Id 0 is left out and gets no
            // entry here.
            saveInfo.unlockedAvatarIdDict.TryAdd(key(saveInfo.avatarId), true);
        }

        currUsingLiftingItemLevel = saveInfo.liftingItemLevel;
        if (saveInfo.lastOnlineTime == 0)
        {
            // A new record has no last online time. Without this, the whole clock value would
            // count as time away and pay the full offline limit.
            saveInfo.lastOnlineTime = Tools.nowSecond();
        }
    }

    // One log line per stored time: start-up and the screens may compute the income more than once.
    private static void logClockJumpOnce(string message)
    {
        // Start-up and a later call see the same stored time and log once; after the 2-second loop
        // has moved that time, a new jump can be logged.
        if (loggedJumpFrom == saveInfo.lastOnlineTime)
        {
            return;
        }

        loggedJumpFrom = saveInfo.lastOnlineTime;
        Log.Info("mgrGame: " + message);
    }

    public static void saveRecord() => FileRecord.setDataSource(RECORD_KEY, EncodeRecord);

    public static float getOfflineIncome() => offlineIncome;

    /// <summary>Income for the time away since the last periodic save: the speed pace times the best item, capped.</summary>
    public static float calculateOfflineIncome()
    {
        var elapsed = Tools.nowSecond() - saveInfo.lastOnlineTime;
        if (elapsed < 0)
        {
            // Time that did not pass is never paid for.
            logClockJumpOnce("clock moved back " + (-elapsed) + " s since the last save, no offline income");
            return 0;
        }

        // Absences under 30 seconds pay nothing.
        if (elapsed < 30)
        {
            return 0;
        }

        var offline = db.get_lifting_offline_income_db(key(saveInfo.liftingOfflineLevel));
        var speed = db.get_lifting_speed_db(key(saveInfo.liftingSpeedLevel));
        var item = db.get_lifting_item_db(key(saveInfo.liftingItemLevel));
        // The negated comparison rejects a zero, negative or NaN time before it is used as a
        // divisor.
        if (offline == null || speed == null || item == null || !(speed.time > 0))
        {
            return 0;
        }

        // The table gives the limit in minutes and the clock counts seconds. With a limit of 120
        // the cap is 7200 s, so 10000 s away count as 7200; at a speed time of 2 and 5 income per
        // lift that pays 7200 / 2 * 5 = 18000.
        var cap = offline.time * 60f;
        var counted = cap < elapsed ? (long)cap : elapsed;
        if (counted < elapsed)
        {
            logClockJumpOnce("offline time " + elapsed + " s counted as " + counted + " s (the offline limit)");
        }
        var income = counted / speed.time * item.perLiftingIncome;
        // Rounded down to a whole amount and held to one billion at most.
        return MathF.Floor(Math.Min(income, 1000000000f));
    }

    public static int getLiftingSpeedLevel() => saveInfo.liftingSpeedLevel;

    public static int getLiftingIncomeLevel() => saveInfo.liftingIncomeLevel;

    public static int getLiftingOfflineLevel() => saveInfo.liftingOfflineLevel;

    public static int getLiftingItemLevel() => saveInfo.liftingItemLevel;

    public static int getCurrUsingLiftingItemLevel() => currUsingLiftingItemLevel;

    // A level can only be bought when the table has the row it leads to.
    public static bool isCanUpgradeLiftingSpeedLevel() =>
        db.get_lifting_speed_db(key(saveInfo.liftingSpeedLevel + 1)) != null &&
        canPay(db.get_lifting_speed_db(key(saveInfo.liftingSpeedLevel))?.upgradeCostAmount);

    /// <summary>
    /// The next level's row only has to exist; the price stands in the current level's row. Going
    /// from level 3 to 4 needs a row for 4 and costs what row 3 says.
    /// </summary>
    public static bool isCanUpgradeLiftingIncomeLevel() =>
        db.get_lifting_income_db(key(saveInfo.liftingIncomeLevel + 1)) != null &&
        canPay(db.get_lifting_income_db(key(saveInfo.liftingIncomeLevel))?.upgradeCostAmount);

    public static bool isCanUpgradeLiftingOfflineLevel() =>
        db.get_lifting_offline_income_db(key(saveInfo.liftingOfflineLevel + 1)) != null &&
        canPay(db.get_lifting_offline_income_db(key(saveInfo.liftingOfflineLevel))?.upgradeCostAmount);

    /// <summary>
    /// Each check compares its price with the full coin balance, so the result is not the number
    /// that can be bought together: 100 coins against prices of 80, 70 and 60 give 3.
    /// </summary>
    public static int getCanUpgradeCount() =>
        (isCanUpgradeLiftingSpeedLevel() ? 1 : 0) + (isCanUpgradeLiftingIncomeLevel() ? 1 : 0) + (isCanUpgradeLiftingOfflineLevel() ? 1 : 0);

    /// <summary>
    /// Raises the level if the table has a row for it, but neither checks nor takes the price;
    /// payment is up to the caller. The other upgrade methods work the same way.
    /// </summary>
    public static void upgradeLiftingSpeedLevel()
    {
        var next = db.get_lifting_speed_db(key(saveInfo.liftingSpeedLevel + 1));
        if (next == null)
        {
            return;
        }

        saveInfo.liftingSpeedLevel++;
        QXEventDispatcher.DispatchEvent(EventName.MSG_LIFTING_SPEED_LEVEL_CHANGE, null);
        // The point reported belongs to the level just reached, not the one left behind.
        reportPoint(next.pointId);
        saveRecord();
    }

    public static void upgradeLiftingIncomeLevel()
    {
        var next = db.get_lifting_income_db(key(saveInfo.liftingIncomeLevel + 1));
        if (next == null)
        {
            return;
        }

        saveInfo.liftingIncomeLevel++;
        QXEventDispatcher.DispatchEvent(EventName.MSG_LIFTING_INCOME_LEVEL_CHANGE, null);
        reportPoint(next.pointId);
        saveRecord();
    }

    public static void upgradeLiftingOfflineLevel()
    {
        var next = db.get_lifting_offline_income_db(key(saveInfo.liftingOfflineLevel + 1));
        if (next == null)
        {
            return;
        }

        saveInfo.liftingOfflineLevel++;
        QXEventDispatcher.DispatchEvent(EventName.MSG_LIFTING_OFFLINE_LEVEL_CHANGE, null);
        reportPoint(next.pointId);
        saveRecord();
    }

    public static void upgradeLiftingItemLevel()
    {
        var nextLevel = saveInfo.liftingItemLevel + 1;
        var next = db.get_lifting_item_db(key(nextLevel));
        if (next == null)
        {
            return;
        }

        saveInfo.liftingItemLevel = nextLevel;
        // A newly bought item is put to use at once, replacing an older one the player may have
        // selected.
        setCurrUsingLiftingItemLevel(nextLevel);
        reportPoint(next.pointId);
        saveRecord();
    }

    public static void setCurrUsingLiftingItemLevel(int itemLevel)
    {
        currUsingLiftingItemLevel = itemLevel;
        QXEventDispatcher.DispatchEvent(EventName.MSG_LIFTING_ITEM_LEVEL_CHANGE, null);
        saveRecord();
    }

    /// <summary>
    /// During a battle this is the battle height, so callers need no check of their own.
    /// </summary>
    public static float getCurrHeight() => currBattleStep != 0 ? currBattleHeight : saveInfo.currHeight;

    public static float getCurrIncreasedHeight(bool bDisableBattle)
    {
        // Passing true gives the growth of the saved height even in the middle of a battle. A
        // height of 3.32 gives 2, and one below the start gives 0.
        var h = currBattleStep == 0 || bDisableBattle ? saveInfo.currHeight : currBattleHeight;
        return Math.Max(h - initAvatarHeight, 0);
    }

    public static float getHistroyMaxHeight() => saveInfo.histroyMaxHeight;

    /// <summary>
    /// With bTest true only the event goes out and no height changes. In a battle just the battle
    /// height grows, without a save and without touching the historic maximum.
    /// </summary>
    public static void addCurrHeight(float deltaHeight, bool bTest)
    {
        if (!bTest)
        {
            var h = getCurrHeight();
            if (currBattleStep != 0)
            {
                currBattleHeight = Math.Min(h + deltaHeight, maxIncreasePresetHeight);
            }
            else
            {
                saveInfo.currHeight = Math.Min(h + deltaHeight, maxIncreasePresetHeight);
                saveInfo.histroyMaxHeight = Math.Max(saveInfo.histroyMaxHeight, saveInfo.currHeight);
                saveRecord();
            }
        }

        // Carries the requested growth even if the limit cut it: adding 2 at 9999.5 stops at 10000
        // and still announces 2.
        QXEventDispatcher.DispatchEvent(EventName.MSG_AVATAR_HEIGHT_CHANGED, FloatBoxes.of(deltaHeight));
    }

    public static void setCurrHeightToInit()
    {
        saveInfo.currHeight = initAvatarHeight;
        saveRecord();
        // The event carries 0 rather than the size of the drop, so the new height has to be read
        // from getCurrHeight. The historic maximum is kept.
        QXEventDispatcher.DispatchEvent(EventName.MSG_AVATAR_HEIGHT_CHANGED, 0f);
    }

    public static void addeCurrEnemyHeight(float deltaHeight, float deltaMuscle)
    {
        enemyIncomeMuscle += deltaMuscle;
        enemyIncreasedHeight = Math.Min(enemyIncreasedHeight + deltaHeight, maxIncreasePresetHeight);
        QXEventDispatcher.DispatchEvent(EventName.MSG_ENEMY_AVATAR_HEIGHT_CHANGED, FloatBoxes.of(deltaHeight));
    }

    public static void _debugSetCurrHeight(float value)
    {
        // During a battle the value is ignored, though the event below is still sent.
        if (currBattleStep == 0)
        {
            saveInfo.currHeight = Math.Min(value, maxIncreasePresetHeight);
            saveInfo.histroyMaxHeight = Math.Max(saveInfo.histroyMaxHeight, saveInfo.currHeight);
            saveRecord();
        }

        QXEventDispatcher.DispatchEvent(EventName.MSG_AVATAR_HEIGHT_CHANGED, 0f);
    }

    public static bool isSellingMuscle() => bSellingMuscle;

    /// <summary>
    /// First half of a sale: sets the flag and announces it. The exchange waits for
    /// completeSellMuscle, and until that is called further starts are ignored. No sale can start
    /// during a battle.
    /// </summary>
    public static void startSellMuscle()
    {
        if (bSellingMuscle || currBattleStep != 0)
        {
            return;
        }

        bSellingMuscle = true;
        QXEventDispatcher.DispatchEvent(EventName.MSG_MUSCLE_EXCHANGE_TO_MONEY, null);
    }

    public static void completeSellMuscle()
    {
        muscleExchangeToMoney();
        // Cleared last, so isSellingMuscle still answers true to listeners of the item changes
        // raised by the exchange.
        bSellingMuscle = false;
    }

    /// <summary>All muscle becomes money one for one, and the height drops back to the start.</summary>
    public static void muscleExchangeToMoney()
    {
        var items = mItem.Inst;
        if (items != null)
        {
            // Read once so that the same amount is added as coins and taken as muscle. With no
            // muscle both calls do nothing, yet the sound and the height reset below still happen.
            var m = items.getItemAmount(ITEM_ID.MUSCLE, true);
            items.addItem(ITEM_ID.COIN, m, -1);
            items.subItem(ITEM_ID.MUSCLE, m, -1);
        }

        services.mgrSound.playSoundById("10006");
        setCurrHeightToInit();
    }

    /// <summary>Resets the battle and draws the enemy's item and speed near the player's own levels.</summary>
    public static void prepareBattle()
    {
        // Set before the step changes, because getCurrHeight switches to this field as soon as the
        // step is not 0.
        currBattleHeight = initAvatarHeight;
        setBattleStep(BATTLE_STEP_TYPE.prepare);
        enemyUsingItemLevel = drawNear(currUsingLiftingItemLevel, level => db.get_lifting_item_db(key(level)) != null);
        enemyUsingSpeedLevel = drawNear(saveInfo.liftingSpeedLevel, level => db.get_lifting_speed_db(key(level)) != null);
        enemyIncomeMuscle = 0;
        enemyIncreasedHeight = 0;
        currBattleMuscle = 0;
    }

    public static void setBattleStep(int step)
    {
        currBattleStep = step;
        // Each step begins as not started, including when the same step is set again.
        bCurrBattleStepStarted = false;
    }

    public static int getBattleStep() => currBattleStep;

    /// <summary>
    /// Negative ids from a save read as 0; sanitize does not correct them.
    /// </summary>
    public static int getAvatarId() => Math.Max(0, saveInfo.avatarId);

    /// <summary>
    /// Does not check that the avatar is unlocked; unlockAvatar records the unlock before it calls
    /// this.
    /// </summary>
    public static void setUsingAvatarId(int avatarId)
    {
        saveInfo.avatarId = avatarId;
        QXEventDispatcher.DispatchEvent(EventName.MSG_AVATAR_ID_CHANGED, avatarId);
        saveRecord();
    }

    /// <summary>
    /// The presence of the key decides; the stored bool is not looked at.
    /// </summary>
    public static bool isUnlockedAvatarId(int avatarId) => saveInfo.unlockedAvatarIdDict?.ContainsKey(key(avatarId)) == true;

    public static void unlockAvatar(int avatarId)
    {
        saveInfo.unlockedAvatarIdDict ??= [];
        // An avatar that is already unlocked ends here: it is neither reported again nor put to
        // use.
        if (!saveInfo.unlockedAvatarIdDict.TryAdd(key(avatarId), true))
        {
            return;
        }

        if (db.get_avatar_template_db(key(avatarId)) is { } row)
        {
            reportPoint(row.pointEventId);
        }

        setUsingAvatarId(avatarId);
        saveRecord();
    }

    public static int getEnergyInfiniteCopCount() => db.cop_db.energyInfiniteAdCount;

    public static int getEnergyInfiniteAdLookedCount() => saveInfo.energyInfiniteAdLookedCount;

    public static void addEnergyInfiniteAdLookedCount(int value)
    {
        saveInfo.energyInfiniteAdLookedCount += value;
        saveRecord();
    }

    public static void markStartEnergyInfinite()
    {
        // Set before the immediate event, so that listeners asking isEnergyInfiniteValiding
        // already get true. The ad count goes back to 0 so that the next period has to be earned
        // afresh.
        saveInfo.lastEnergyInfiniteTime = Tools.nowSecond();
        saveInfo.energyInfiniteAdLookedCount = 0;
        QXEventDispatcher.DispatchEventImm(EventName.START_ENERGY_INFINITE, null);
        saveRecord();
    }

    /// <summary>Unlimited energy lasts one day from its start.</summary>
    public static bool isEnergyInfiniteValiding() =>
        saveInfo.lastEnergyInfiniteTime > 0 && Tools.nowSecond() - saveInfo.lastEnergyInfiniteTime is >= 0 and < 86400;

    /// <summary>
    /// Zero until the first start. The period ends 86400 s after this time, and it does not count
    /// as running while the clock stands before it.
    /// </summary>
    public static long getEnergyInfiniteStartTime() => saveInfo.lastEnergyInfiniteTime;

    public static int getGuideBuyNextCount() => saveInfo.guideBuyNextCount;

    /// <summary>
    /// Does not save by itself; the loop begun in Start calls saveRecord every 2 seconds.
    /// </summary>
    public static void addGuideBuyNextCount() => saveInfo.guideBuyNextCount++;

    /// <summary>
    /// Skin 0 means no skin and therefore has no pool key.
    /// </summary>
    public static string? getSkinObjectPoolKey(int skinId) => skinId == 0 ? null : "skinId" + key(skinId);

    public static string getLiftingItemObjectPoolKey(int itemId) => "liftingItemId" + key(itemId);

    public static string getAvatarObjectPoolKey(int itemId) => "avatar" + key(itemId);

    /// <summary>Plays the carry sound, at most once every 151 ms.</summary>
    public static void playCarrySound()
    {
        // Engine milliseconds: a wall clock set back must not silence it for the size of the step.
        var now = (long)Math.Floor((EngineRuntime.Current?.Time.TotalSeconds ?? 0) * 1000);
        // The stored time lies 150 ms after the last sound: played at 1000, it holds 1150, so a
        // call at 1150 is refused and one at 1151 plays.
        if (now - lastPlayCarrySoundTime < 1)
        {
            return;
        }

        services.mgrSound.playSoundById("10002");
        lastPlayCarrySoundTime = now + 150;
    }

    public static bool getVibrateEnable() => false;

    /// <summary>Short form: K = 10^3, M = 10^6, G = 10^9, B = 10^12 with two decimals; smaller values in the pattern.</summary>
    public static string getFormatedNumber(double value, string? defaultFormat)
    {
        // The unit is chosen before rounding, so 1234567 gives 1.23M but 999999 gives 1000.00K.
        // Negative values never reach a unit and are written plainly.
        if (Math.Floor(value / 1e12) > 0)
        {
            return twoDecimals(value / 1e12) + "B";
        }

        if (Math.Floor(value / 1e9) > 0)
        {
            return twoDecimals(value / 1e9) + "G";
        }

        if (Math.Floor(value / 1e6) > 0)
        {
            return twoDecimals(value / 1e6) + "M";
        }

        if (Math.Floor(value / 1e3) > 0)
        {
            return twoDecimals(value / 1e3) + "K";
        }

        return string.IsNullOrEmpty(defaultFormat)
            ? value.ToString(CultureInfo.InvariantCulture)
            : value.ToString(defaultFormat, CultureInfo.InvariantCulture);
    }

    protected override void Start()
    {
        saveInfo = new SaveInfo();
        loadRecord();
        // Must follow loadRecord, which supplies the levels and the last online time, and precede
        // the loop, which overwrites that time.
        offlineIncome = calculateOfflineIncome();
        Timer.callLoop(2f, () =>
        {
            saveInfo.lastOnlineTime = Tools.nowSecond();
            saveRecord();
        }, this);
    }

    /// <summary>
    /// A missing row or a price of 0 or less counts as not payable, so an upgrade without a price
    /// is never offered.
    /// </summary>
    private static bool canPay(int? cost) =>
        cost is > 0 && (mItem.Inst?.getItemAmount(ITEM_ID.COIN, false) ?? 0) >= cost.Value;

    private static void reportPoint(int pointId) =>
        sdk.GameStatistics.statisCommonEvent(key(pointId), "0", "0", null);

    /// <summary>
    /// Picks a level between one below and one above the given one. The lower bound does not step
    /// down from 1 or 0, and the upper one rises only if the table has that row: level 5 gives
    /// bounds 4 and 6, level 1 gives 1 and 2.
    /// </summary>
    private static int drawNear(int level, Func<int, bool> exists)
    {
        var low = level > 1 ? level - 1 : level;
        var high = exists(level + 1) ? level + 1 : level;
        return Tools.random(low, high);
    }

    // Rounded as the value reads in decimal (1.005 → 1.01), not by its nearest binary neighbour.
    /// <summary>
    /// <see cref="getFormatedNumber"/> into <paramref name="into"/> (64 characters are always enough for the
    /// unit forms; a longer plain number falls back to the string); the length written.
    /// </summary>
    public static int formatNumber(double value, string? defaultFormat, Span<char> into)
    {
        // These thresholds must match those in getFormatedNumber, since the fallback below takes
        // its text from there.
        var unit = Math.Floor(value / 1e12) > 0 ? 'B'
            : Math.Floor(value / 1e9) > 0 ? 'G'
            : Math.Floor(value / 1e6) > 0 ? 'M'
            : Math.Floor(value / 1e3) > 0 ? 'K'
            : '\0';
        int n;
        bool done;
        if (unit != '\0')
        {
            var scaled = value / (unit switch { 'B' => 1e12, 'G' => 1e9, 'M' => 1e6, _ => 1e3 });
            // The conversion to decimal keeps about 15 significant digits, which is what lets
            // 1.005 round up. From 1e15 on there are no decimals left to round, so the double is
            // formatted directly.
            done = Math.Abs(scaled) < 1e15
                ? Math.Round((decimal)scaled, 2, MidpointRounding.AwayFromZero).TryFormat(into, out n, "0.00", CultureInfo.InvariantCulture)
                : scaled.TryFormat(into, out n, "0.00", CultureInfo.InvariantCulture);
            // Strictly less, because one more place is needed for the unit letter.
            if (done && n < into.Length)
            {
                into[n] = unit;
                return n + 1;
            }
        }
        else
        {
            done = string.IsNullOrEmpty(defaultFormat)
                ? value.TryFormat(into, out n, default, CultureInfo.InvariantCulture)
                : value.TryFormat(into, out n, defaultFormat, CultureInfo.InvariantCulture);
            if (done)
            {
                return n;
            }
        }

        // Reached when the buffer was too small. The text is cut to fit rather than failing:
        // 1234567 in three characters leaves 1.2.
        var text = getFormatedNumber(value, defaultFormat);
        text.AsSpan(0, Math.Min(text.Length, into.Length)).CopyTo(into);
        return Math.Min(text.Length, into.Length);
    }

    private static string twoDecimals(double v) =>
        Math.Abs(v) < 1e15
            ? Math.Round((decimal)v, 2, MidpointRounding.AwayFromZero).ToString("0.00", CultureInfo.InvariantCulture)
            : v.ToString("0.00", CultureInfo.InvariantCulture);

    // Table keys of small levels come from a fixed set: the upgrade checks run on every muscle change.
    private static string key(int id) => avatar.baseAvatar.key(id);

    // A save edited by hand or cut by an old build must not put the player below the start or into NaN.
    private static void sanitize(SaveInfo info)
    {
        // Zero is only a marker here: loadRecord raises it to the starting height, as it does for
        // negative heights.
        if (!float.IsFinite(info.currHeight))
        {
            info.currHeight = 0;
        }

        if (!float.IsFinite(info.histroyMaxHeight) || info.histroyMaxHeight < 0)
        {
            info.histroyMaxHeight = 0;
        }

        // Levels are only kept from going negative. One beyond the table stays as it is, and the
        // lookups for it return no row.
        info.liftingSpeedLevel = Math.Max(0, info.liftingSpeedLevel);
        info.liftingIncomeLevel = Math.Max(0, info.liftingIncomeLevel);
        info.liftingOfflineLevel = Math.Max(0, info.liftingOfflineLevel);
        info.liftingItemLevel = Math.Max(0, info.liftingItemLevel);
        info.energyInfiniteAdLookedCount = Math.Max(0, info.energyInfiniteAdLookedCount);
    }

    private static bool defaultIsAdActive(string advName) => sdk.mgrAdv.checkActive(advName, false);

    /// <summary>
    /// Registered with GameStatics by the static constructor. A new mutable static field needs a
    /// line here too, or its value would survive a reset.
    /// </summary>
    private static void resetState()
    {
        bDebugDoubleLifting = false;
        bDebugAutoClick = false;
        bDebugAutoRotate = false;
        saveInfo = new SaveInfo();
        currUsingLiftingItemLevel = 0;
        currBattleStep = 0;
        bCurrBattleStepStarted = false;
        currBattleHeight = 0;
        currBattleMuscle = 0;
        enemyUsingItemLevel = 0;
        enemyUsingSpeedLevel = 0;
        enemyIncomeMuscle = 0;
        enemyIncreasedHeight = 0;
        bSellingMuscle = false;
        offlineIncome = 0;
        fAdDialogAlertTime = 0;
        adDialgList = [0, 0, 0];
        lastPlayCarrySoundTime = -1;
        loggedJumpFrom = long.MinValue;
        isAdActive = defaultIsAdActive;
    }
}
