/*
 * Tests when the game offers its three ad boosts (auto click, double muscle and double hand
 * lifting) as dialogs. The constructor starts an EconomyHost and replaces the static ad check with
 * one that records the asked name and answers yes. A test then sets the remote parameters in
 * db.cop_db, moves engine time on with runUntil and calls the tryAlert methods. Results show in
 * mgrGame.fAdDialogAlertTime, the engine time of the last offer, and in adDialgList, which marks
 * what the current cycle has offered.
 */
using Brawnix.core;
using Brawnix.data;
using Brawnix.game;
using Brawnix.ui;

namespace Brawnix.Tests.game;

/// <summary>Remote parameters are [chance percent, interval seconds, earliest engine time].</summary>
public sealed class BoostOfferTests : IDisposable
{
    private readonly EconomyHost host = new();
    /// <summary>
    /// Names passed to the ad check, in call order. An empty list proves that the check was not
    /// reached.
    /// </summary>
    private readonly List<string> asked = [];

    public BoostOfferTests()
    {
        host.Start();
        mgrGame.isAdActive = name =>
        {
            asked.Add(name);
            return true;
        };
    }

    public void Dispose() => host.Dispose();

    private float now => host.Game.Runtime.Time.Time;

    // The player closes each offer at once: an offer left open is a dialog, and no offer comes over a dialog.
    private static void closeOffers() => Director.disposeAllPanel();

    [Fact]
    public void Double_hand_can_be_the_first_offer_without_a_chance_or_ad_test()
    {
        db.cop_db.double_hand_lifting_dialog = [0, 60, 100];
        runUntil(99);
        Assert.False(mgrGame.tryAlertDoubleHandLiftingDialog());
        runUntil(101);
        Assert.True(mgrGame.tryAlertDoubleHandLiftingDialog());
        Assert.Empty(asked);
        Assert.Equal(now, mgrGame.fAdDialogAlertTime);
        Assert.Equal([0, 0, 0], mgrGame.adDialgList);

        // The next one needs the interval, the chance (0 here) and an active ad point.
        runUntil(200);
        Assert.False(mgrGame.tryAlertDoubleHandLiftingDialog());
    }

    /// <summary>
    /// The wait runs from the last offer of whatever kind, and its length belongs to the offer
    /// being tried: double muscle waits 30 s after auto click, so it fails at 29 and succeeds at
    /// 31. Double hand clears all three marks, which opens the next cycle.
    /// </summary>
    [Fact]
    public void A_cycle_offers_auto_click_and_double_muscle_once_each_spaced_by_their_intervals()
    {
        db.cop_db.auto_click_dialog = [100, 60, 20];
        db.cop_db.double_muscle_dialog = [100, 30, 20];
        db.cop_db.double_hand_lifting_dialog = [100, 45, 20];

        runUntil(21);
        Assert.True(mgrGame.tryAlertAutoClickDialog());
        closeOffers();
        var first = mgrGame.fAdDialogAlertTime;
        Assert.False(mgrGame.tryAlertAutoClickDialog());

        runUntil(first + 29);
        Assert.False(mgrGame.tryAlertDoubleMuscleDialog());
        runUntil(first + 31);
        Assert.True(mgrGame.tryAlertDoubleMuscleDialog());
        closeOffers();
        Assert.Equal([1, 1, 0], mgrGame.adDialgList);

        var second = mgrGame.fAdDialogAlertTime;
        runUntil(second + 44);
        Assert.False(mgrGame.tryAlertDoubleHandLiftingDialog());
        runUntil(second + 46);
        Assert.True(mgrGame.tryAlertDoubleHandLiftingDialog());
        closeOffers();
        Assert.Equal([0, 0, 0], mgrGame.adDialgList);
        // Each name appears once although several tries were refused, so a refusal by the cycle or
        // the interval comes before the ad check.
        Assert.Equal(["auto_click", "double_muscle", "double_hand_lifting"], asked);

        runUntil(mgrGame.fAdDialogAlertTime + 61);
        Assert.True(mgrGame.tryAlertAutoClickDialog());
    }

    [Fact]
    public void With_the_default_parameters_each_of_the_three_offers_comes_up_in_the_first_minutes()
    {
        // Main-screen refreshes, once a second, each dialog closed at once. The chances are drawn, and a
        // double-hand offer ends the cycle, so an unlucky run can skip double muscle for a while: a fixed
        // seed keeps the run the same every time.
        Tools.setRandomSeed(2026);
        var offered = new List<int>();
        for (var second = 1; second <= 900 && offered.Distinct().Count() < 3; second++)
        {
            runUntil(second);
            // At most one offer passes per second, and double hand is tried only when the other
            // two refuse.
            if (mgrGame.tryAlertAutoClickDialog())
            {
                offered.Add(0);
            }
            else if (mgrGame.tryAlertDoubleMuscleDialog())
            {
                offered.Add(1);
            }
            else if (mgrGame.tryAlertDoubleHandLiftingDialog())
            {
                offered.Add(2);
            }

            closeOffers();
        }

        Assert.Equal([0, 1, 2], offered.Distinct().Order());
    }

    /// <summary>
    /// Each action runs inside the test body, after the constructor has started the host, so
    /// mItem.Inst exists by then.
    /// </summary>
    public static TheoryData<string, Action> Refusals => new()
    {
        { "boost running", () => mItem.Inst!.subItem(ITEM_ID.AD_AUTO_CLICK, 1, -1) },
        { "battle", () => mgrGame.setBattleStep(BATTLE_STEP_TYPE.step5) },
        { "no chance", () => db.cop_db.auto_click_dialog = [0, 60, 20] },
        { "ad point inactive", () => mgrGame.isAdActive = _ => false },
        { "too early", () => db.cop_db.auto_click_dialog = [100, 60, 500] },
        { "short remote parameter", () => db.cop_db.auto_click_dialog = [100, 60] },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void No_auto_click_offer_when_a_condition_fails(string why, Action arrange)
    {
        // These values would allow an offer at 30 s: chance 100, earliest time 20 and no earlier
        // offer. The action comes afterwards so that it can overwrite them.
        db.cop_db.auto_click_dialog = [100, 60, 20];
        arrange();
        runUntil(30);
        Assert.False(mgrGame.tryAlertAutoClickDialog(), why);
        Assert.Equal([0, 0, 0], mgrGame.adDialgList);
        Assert.Equal(0, mgrGame.fAdDialogAlertTime);
    }

    [Fact]
    public void Without_ad_points_built_no_chance_based_offer_is_made()
    {
        // Replaces the constructor's yes-answer with the real check, which refuses here.
        mgrGame.isAdActive = name => Brawnix.sdk.mgrAdv.checkActive(name, false);
        db.cop_db.auto_click_dialog = [100, 60, 20];
        runUntil(30);
        Assert.False(mgrGame.tryAlertAutoClickDialog());
    }

    /// <summary>
    /// Steps the engine until its time reaches the target, so the actual time may lie slightly past
    /// it. Tests therefore keep about a second away from each limit.
    /// </summary>
    private void runUntil(float engineTime) => host.Game.RunUntil(() => now >= engineTime, 1000);
}
