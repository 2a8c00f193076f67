/*
 * Tests the progression kept in mgrGame: height, offline income, selling muscle, battles,
 * upgrades, avatars, unlimited energy and a few helpers. saveProgress writes a SaveInfo before the
 * host starts, and the test then calls mgrGame's static methods and reads back its state or the
 * stored record. Messages caught through host.Listen are queued and reach host.Events only after
 * host.Pump. Wall time drives offline income and energy, while engine time drives the periodic
 * save and the carry sound.
 */
using System.Globalization;
using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.Logging;
using Brawnix.game;

namespace Brawnix.Tests.game;

public sealed class mgrGameTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the test with changed tables disposes this host and puts another in
    /// its place; Dispose then ends whichever is current.
    /// </summary>
    private EconomyHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Listening starts before the host so that the message raised during start-up is caught. Its
    /// data is the height gained, 0 here, not the height of 1.32.
    /// </summary>
    [Fact]
    public void A_first_start_begins_at_the_start_height_and_saves_at_once()
    {
        host.Listen("MSG_AVATAR_HEIGHT_CHANGED");
        host.Start();
        Assert.Equal(1.32f, mgrGame.getCurrHeight());
        Assert.Equal(0, mgrGame.getOfflineIncome());
        Assert.Equal(host.Now, mgrGame.saveInfo.lastOnlineTime);
        Assert.Contains("\"currHeight\":1.32", FileRecord.getData("mgrGame"), StringComparison.Ordinal);
        host.Pump();
        Assert.Equal(("MSG_AVATAR_HEIGHT_CHANGED", (object?)0f), host.Events.Single());
    }

    /// <summary>
    /// The 10 s come from the wall clock alone. RunFor then only gives the periodic save engine
    /// time to run, which is why the stored time is exactly 10 s later.
    /// </summary>
    [Fact]
    public void The_periodic_save_keeps_the_last_online_time_current()
    {
        host.Start();
        var before = mgrGame.saveInfo.lastOnlineTime;
        host.AdvanceClock(10);
        host.Game.RunFor(2.05);
        Assert.Equal(before + 10, mgrGame.saveInfo.lastOnlineTime);
        Assert.Contains("\"lastOnlineTime\":" + (before + 10).ToString(CultureInfo.InvariantCulture), FileRecord.getData("mgrGame"), StringComparison.Ordinal);
    }

    /// <summary>
    /// Under 30 s away nothing is paid. Otherwise income is the seconds divided by the time per
    /// lift, fraction dropped: at speed level 1, 31 / 0.8 = 38.75 gives 38. The offline row's 10
    /// minutes cap the time at 600 s, so 750 is 600 / 0.8. Item and income rows both multiply by 1
    /// here.
    /// </summary>
    [Theory]
    [InlineData(29, 0, 0, null)]
    [InlineData(30, 0, 30, null)]
    [InlineData(31, 1, 38, null)]
    [InlineData(599, 0, 599, null)]
    [InlineData(100000, 0, 600, "offline time 100000 s counted as 600 s (the offline limit)")]
    [InlineData(100000, 1, 750, "offline time 100000 s counted as 600 s (the offline limit)")]
    [InlineData(-3600, 0, 0, "clock moved back 3600 s since the last save, no offline income")]
    public void Offline_income_counts_the_time_away_up_to_the_cap_and_logs_a_jump_once(long away, int speedLevel, float expected, string? logged)
    {
        saveProgress(lastOnlineAgo: away, speedLevel: speedLevel);
        host.Start();
        Assert.Equal(expected, mgrGame.getOfflineIncome());
        Assert.Equal(expected > 0, mgrGame.tryAlertOfflineIncomeDialog());
        // Calculating again gives the same sum and must not log again, which the exact list below
        // checks over all three calls.
        Assert.Equal(expected, mgrGame.calculateOfflineIncome());
        var jumps = host.Game.Log.Entries.Where(e => e.Message.StartsWith("mgrGame: offline", StringComparison.Ordinal) || e.Message.StartsWith("mgrGame: clock", StringComparison.Ordinal)).Select(e => e.Message).ToList();
        Assert.Equal(logged == null ? [] : ["mgrGame: " + logged], jumps);
    }

    /// <summary>
    /// The hour away counts as 600 s, and 600 lifts at two billion each are far beyond the limit,
    /// so exactly a billion is paid. Item level 2 selects the replaced row.
    /// </summary>
    [Fact]
    public void Offline_income_is_cut_to_a_billion_and_uses_the_best_item_bought()
    {
        host.Dispose();
        // The replacement matches the table text including its space, and the value 9 occurs only
        // in the last item row.
        host = new EconomyHost(EconomyHost.SmallTables.Replace("\"perLiftingIncome\": 9", "\"perLiftingIncome\": 2000000000", StringComparison.Ordinal));
        saveProgress(lastOnlineAgo: 3600, itemLevel: 2);
        host.Start();
        Assert.Equal(1000000000f, mgrGame.getOfflineIncome());
    }

    /// <summary>
    /// The current height is held between 1.32 and 10000. The record height has the same ceiling
    /// but no such floor, so NaN turns into 0 there and into 1.32 for the height.
    /// </summary>
    [Theory]
    [InlineData(12000f, 12000f, 10000f, 10000f)]
    [InlineData(1.0f, 5f, 1.32f, 5f)]
    [InlineData(float.NaN, float.NaN, 1.32f, 0f)]
    [InlineData(50f, 80f, 50f, 80f)]
    public void Stored_heights_load_inside_the_start_and_the_ceiling(float stored, float record, float height, float expectedRecord)
    {
        saveProgress(height: stored, record: record);
        host.Start();
        Assert.Equal(height, mgrGame.getCurrHeight());
        Assert.Equal(expectedRecord, mgrGame.getHistroyMaxHeight());
        // Compared to three decimals because the gain comes from subtracting floats.
        Assert.Equal(height - 1.32f, mgrGame.getCurrIncreasedHeight(false), 3);
    }

    /// <summary>
    /// The cases are a field of the wrong type, a list instead of an object, and JSON cut off in
    /// the middle.
    /// </summary>
    [Theory]
    [InlineData("{\"avatarId\":\"x\"}")]
    [InlineData("[]")]
    [InlineData("{\"currHeight\":")]
    public void An_unreadable_record_is_logged_and_replaced_by_a_new_one(string stored)
    {
        EconomyHost.WriteSave(("mgrGame", stored));
        host.Start();
        // The searched prefix is 24 characters long, so a longer message proves that the cause was
        // logged after it.
        Assert.Contains(host.Game.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("mgrGame.loadRecord error", StringComparison.Ordinal) && e.Message.Length > 24);
        Assert.Equal(0, mgrGame.getAvatarId());
        Assert.NotEqual(stored, FileRecord.getData("mgrGame"));
    }

    /// <summary>
    /// 9998 + 5 already passes the ceiling, so both heights stay at 10000. Listeners still receive
    /// 5 and 7, the gains asked for, and must read the real height from mgrGame.
    /// </summary>
    [Fact]
    public void Growing_stops_at_the_ceiling_but_the_event_carries_the_asked_height()
    {
        saveProgress(height: 9998f, record: 9998f);
        host.Start();
        host.Listen("MSG_AVATAR_HEIGHT_CHANGED");
        mgrGame.addCurrHeight(5, false);
        mgrGame.addCurrHeight(7, true);
        host.Pump();
        Assert.Equal(10000f, mgrGame.getCurrHeight());
        Assert.Equal(10000f, mgrGame.getHistroyMaxHeight());
        Assert.Equal([5f, 7f], host.Events.Select(e => (float)e.Data!));
    }

    /// <summary>
    /// Selling gives up the current height even when item "3" is at 0. The record height of 40
    /// remains, and so does the money.
    /// </summary>
    [Fact]
    public void Selling_with_no_muscle_still_resets_the_height_and_takes_nothing()
    {
        saveProgress(height: 40f, record: 40f);
        host.Start();
        mgrGame.startSellMuscle();
        Assert.True(mgrGame.isSellingMuscle());
        mgrGame.completeSellMuscle();
        Assert.False(mgrGame.isSellingMuscle());
        Assert.Equal(1.32f, mgrGame.getCurrHeight());
        Assert.Equal(40f, mgrGame.getHistroyMaxHeight());
        Assert.Equal(100, host.Amount("2"));
    }

    /// <summary>
    /// During a battle step the start is ignored. A second start while selling changes nothing, so
    /// 12.5 muscle is paid once: 100 + 12.5 at price 1.
    /// </summary>
    [Fact]
    public void Selling_turns_muscle_into_money_one_for_one_but_never_during_a_battle()
    {
        host.Start();
        mItem.Inst!.addItem("3", 12.5, -1);
        mgrGame.setBattleStep(BATTLE_STEP_TYPE.step5);
        mgrGame.startSellMuscle();
        Assert.False(mgrGame.isSellingMuscle());

        mgrGame.setBattleStep(0);
        mgrGame.startSellMuscle();
        mgrGame.startSellMuscle();
        mgrGame.completeSellMuscle();
        Assert.Equal((0d, 112.5), (host.Amount("3"), host.Amount("2")));
    }

    /// <summary>
    /// The item is drawn from the player's level and the one above; at the last row, 2, it is drawn
    /// from 1 and 2. Speed has only the rows 0 and 1, so a player at 1 always meets 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, new[] { 0, 1 }, new[] { 0, 1 })]
    [InlineData(1, 1, new[] { 1, 2 }, new[] { 1 })]
    [InlineData(2, 0, new[] { 1, 2 }, new[] { 0, 1 })]
    public void The_enemy_is_drawn_next_to_the_player_levels(int itemLevel, int speedLevel, int[] items, int[] speeds)
    {
        saveProgress(itemLevel: itemLevel, speedLevel: speedLevel, height: 30f);
        host.Start();
        var seenItems = new SortedSet<int>();
        var seenSpeeds = new SortedSet<int>();
        // Many draws are needed because the sets must match exactly: each allowed level has to
        // turn up, and no other may.
        for (var i = 0; i < 200; i++)
        {
            // Set before each call to show that preparing a battle clears what the last enemy
            // earned.
            mgrGame.enemyIncomeMuscle = 5;
            mgrGame.prepareBattle();
            seenItems.Add(mgrGame.enemyUsingItemLevel);
            seenSpeeds.Add(mgrGame.enemyUsingSpeedLevel);
        }

        Assert.Equal(items, seenItems);
        Assert.Equal(speeds, seenSpeeds);
        Assert.Equal((101, 1.32f, 0f, 0f), (mgrGame.getBattleStep(), mgrGame.getCurrHeight(), mgrGame.enemyIncomeMuscle, mgrGame.getCurrIncreasedHeight(false)));
        // With true the gain comes from the saved height even in a battle, 30 - 1.32 = 28.68,
        // while false gives the battle gain, 0 at this point.
        Assert.Equal(30f - 1.32f, mgrGame.getCurrIncreasedHeight(true), 3);
    }

    /// <summary>
    /// In a battle the player grows a separate height from 1.32, so adding 2 gives 3.32 and the
    /// saved 30 is untouched. The enemy's growth has its own ceiling of 10000.
    /// </summary>
    [Fact]
    public void In_a_battle_heights_grow_the_battle_height_and_the_enemy_is_capped()
    {
        saveProgress(height: 30f, record: 30f);
        host.Start();
        mgrGame.prepareBattle();
        mgrGame.addCurrHeight(2, false);
        mgrGame.addeCurrEnemyHeight(20000, 3);
        Assert.Equal(3.32f, mgrGame.getCurrHeight(), 4);
        Assert.Equal(30f, mgrGame.saveInfo.currHeight);
        Assert.Equal((10000f, 3f), (mgrGame.enemyIncreasedHeight, mgrGame.enemyIncomeMuscle));
    }

    /// <summary>
    /// The first 100 money covers the costs of 60 and 90 but not the 150 for offline time, so two
    /// upgrades are open.
    /// </summary>
    [Fact]
    public void Upgrades_raise_one_level_until_the_last_row_and_need_a_positive_cost()
    {
        host.Start();
        host.Listen("MSG_LIFTING_SPEED_LEVEL_CHANGE", "MSG_LIFTING_ITEM_LEVEL_CHANGE");
        Assert.True(mgrGame.isCanUpgradeLiftingSpeedLevel());
        Assert.True(mgrGame.isCanUpgradeLiftingIncomeLevel());
        Assert.False(mgrGame.isCanUpgradeLiftingOfflineLevel());
        Assert.Equal(2, mgrGame.getCanUpgradeCount());

        mgrGame.upgradeLiftingSpeedLevel();
        // Level 1 is the last speed row, so this call neither raises the level nor sends a
        // message.
        mgrGame.upgradeLiftingSpeedLevel();
        mItem.Inst!.addItem("2", 1e9, -1);
        Assert.Equal(1, mgrGame.getLiftingSpeedLevel());
        // Even with plenty of money, the last row with its cost of 0 offers no upgrade.
        Assert.False(mgrGame.isCanUpgradeLiftingSpeedLevel());

        mgrGame.upgradeLiftingItemLevel();
        mgrGame.upgradeLiftingItemLevel();
        // Only two item levels lie above 0, so the third call has no effect, and the item in use
        // follows the highest one bought.
        mgrGame.upgradeLiftingItemLevel();
        Assert.Equal((2, 2), (mgrGame.getLiftingItemLevel(), mgrGame.getCurrUsingLiftingItemLevel()));
        host.Pump();
        Assert.Equal(["MSG_LIFTING_SPEED_LEVEL_CHANGE", "MSG_LIFTING_ITEM_LEVEL_CHANGE", "MSG_LIFTING_ITEM_LEVEL_CHANGE"], host.Events.Select(e => e.Name));
        Assert.Contains("\"liftingItemLevel\":2", FileRecord.getData("mgrGame"), StringComparison.Ordinal);
    }

    /// <summary>
    /// The first unlock also puts avatar 2 on, which sends its id. The repeated unlock does
    /// nothing, so avatar 1 stays on and only two messages arrive. Wearing avatar 1 does not mark
    /// it as unlocked.
    /// </summary>
    [Fact]
    public void Avatars_unlock_once_and_the_unlocked_one_is_put_on()
    {
        host.Start();
        host.Listen("MSG_AVATAR_ID_CHANGED");
        mgrGame.unlockAvatar(2);
        mgrGame.setUsingAvatarId(1);
        mgrGame.unlockAvatar(2);
        host.Pump();
        Assert.Equal(1, mgrGame.getAvatarId());
        Assert.True(mgrGame.isUnlockedAvatarId(2));
        Assert.False(mgrGame.isUnlockedAvatarId(1));
        Assert.Equal([2, 1], host.Events.Select(e => (int)e.Data!));
        Assert.Contains("\"unlockedAvatarIdDict\":{\"2\":true}", FileRecord.getData("mgrGame"), StringComparison.Ordinal);
    }

    /// <summary>
    /// Valid while the time since the start is from 0 up to but not including 86400 s. A clock even
    /// one second before the start ends it, so setting the clock back cannot stretch the day.
    /// </summary>
    [Theory]
    [InlineData(86399, true)]
    [InlineData(86400, false)]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    [InlineData(-86400 * 3, false)]
    public void Unlimited_energy_lasts_one_day_and_ends_when_the_clock_goes_back(long after, bool valid)
    {
        host.Start();
        var started = 0;
        QXEventDispatcher.RegisterCommonEvent("START_ENERGY_INFINITE", _ => started++);
        Assert.False(mgrGame.isEnergyInfiniteValiding());
        mgrGame.addEnergyInfiniteAdLookedCount(2);
        mgrGame.markStartEnergyInfinite();
        // Starting raises its event within the call, with no pump needed, and resets the count of
        // ads watched from 2 to 0.
        Assert.Equal((1, 0), (started, mgrGame.getEnergyInfiniteAdLookedCount()));
        host.AdvanceClock(after);
        Assert.Equal(valid, mgrGame.isEnergyInfiniteValiding());
    }

    /// <summary>
    /// From 1000 up, the value is divided by its unit and shown with two decimals. The unit is
    /// picked before rounding, so 999999.999 stays in K and shows as 1000.00K. Negative values are
    /// not shortened. Halves round away from zero: 12.5 gives 13 and -2.25 gives -2.3. The pattern
    /// applies to unshortened numbers in these cases.
    /// </summary>
    [Theory]
    [InlineData(999, "", "999")]
    [InlineData(12.5, "", "12.5")]
    [InlineData(12.5, "0", "13")]
    [InlineData(1000, "", "1.00K")]
    [InlineData(1234567, "", "1.23M")]
    [InlineData(2.5e9, "", "2.50G")]
    [InlineData(3e12, "", "3.00B")]
    [InlineData(999999.999, "", "1000.00K")]
    [InlineData(1005, "", "1.01K")]
    [InlineData(-1500, "", "-1500")]
    [InlineData(-2.25, "0.0", "-2.3")]
    [InlineData(0, "", "0")]
    public void Numbers_shorten_to_K_M_G_B(double value, string pattern, string expected) =>
        Assert.Equal(expected, mgrGame.getFormatedNumber(value, pattern));

    /// <summary>
    /// The sound is allowed again only after more than 0.150 s of engine time: a tap at exactly
    /// 0.150 is silent, one at 0.151 plays. Skin id 0 has no pool key and gives null.
    /// </summary>
    [Fact]
    public void Pool_keys_and_the_carry_sound_pace()
    {
        Assert.Null(mgrGame.getSkinObjectPoolKey(0));
        Assert.Equal(("skinId3", "liftingItemId12", "avatar2"), (mgrGame.getSkinObjectPoolKey(3), mgrGame.getLiftingItemObjectPoolKey(12), mgrGame.getAvatarObjectPoolKey(2)));

        // Each carry sound moves the next allowed time on; a tap inside the spacing leaves it.
        var played = 0;
        void tap()
        {
            // A played sound is recognised by the change of this time, since the test has no sound
            // output to look at.
            var before = mgrGame.lastPlayCarrySoundTime;
            mgrGame.playCarrySound();
            played += mgrGame.lastPlayCarrySoundTime != before ? 1 : 0;
        }

        host.Start();
        tap();
        host.Game.Step(0.150);
        tap();
        Assert.Equal(1, played);
        host.Game.Step(0.001);
        tap();
        Assert.Equal(2, played);

        // The wall clock going back an hour does not silence it: the spacing is engine time.
        host.AdvanceClock(-3600);
        host.Game.Step(0.151);
        tap();
        Assert.Equal(3, played);
        host.Game.Step(0.100);
        tap();
        Assert.Equal(3, played);
    }

    /// <summary>
    /// Call before the host starts. The default of 5 s away is below the 30 s minimum, so tests
    /// about other things see no offline income.
    /// </summary>
    private void saveProgress(long lastOnlineAgo = 5, int speedLevel = 0, int itemLevel = 0, float height = 1.32f, float record = 0f)
    {
        // Serialising the game's own SaveInfo keeps the field names in step with what mgrGame
        // reads, and host.Now ties the time to the test clock.
        var info = new mgrGame.SaveInfo
        {
            liftingSpeedLevel = speedLevel,
            liftingItemLevel = itemLevel,
            currHeight = height,
            histroyMaxHeight = record,
            lastOnlineTime = host.Now - lastOnlineAgo,
        };
        EconomyHost.WriteSave(("mgrGame", Brawnix.Engine.Json.JsonMapper.ToJson(info)));
    }
}
