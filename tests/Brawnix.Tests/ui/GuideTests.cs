/*
 * Tests mgrGuide, which runs the tutorial steps of guide_db: a step shows its mask once its node
 * and earlier events are there, and ends when its finish events have been reported. The
 * constructor loads the record, adds the component and places a button on the UI layer. Tests then
 * drive the steps through startGuide, registerGuideNode and sendGuideMsg. Saved steps are kept in
 * FileRecord as JSON under the key mgrGuide.
 */
using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.Scene;
using Brawnix.Engine.UI;
using Brawnix.services;
using Brawnix.ui;
using Brawnix.ui.guide;

namespace Brawnix.Tests.ui;

public sealed class GuideTests : IDisposable
{
    /// <summary>
    /// Step 1 needs a node and two events and leads to step 2. Step 2 needs no node and isn't
    /// saved. Step 3 can't open until READY has been reported.
    /// </summary>
    private const string Tables = """
        { "guide_db": {
            "1": { "id": "1", "nextId": "2", "bSave": true, "bindNodeName": "cc_lift", "finishEventId": ["A", "B"],
                   "tipContent": "点击举重", "completeGuideEvent": "GUIDE_ONE_DONE", "startGuideEvent": "GUIDE_ONE_START", "nodeExtArena": 10 },
            "2": { "id": "2", "bSave": false, "tipContent": "再来一次", "finishEventId": ["C"] },
            "3": { "id": "3", "bSave": true, "preEventId": ["READY"], "tipContent": "x", "finishEventId": ["D"] } } }
        """;

    private readonly UiHost ui = new(Tables);
    private readonly GObject liftButton = new GGraph { Name = "cc_lift" };

    public GuideTests()
    {
        var ready = false;
        FileRecord.init(suc => ready = suc);
        // Relies on init calling back before it returns, so that the record is ready when mgrGuide
        // is added.
        Assert.True(ready);
        new GameObject("Main").AddComponent<mgrGuide>();
        ui.Step();
        liftButton.SetSize(200, 80);
        Director.getLayer(PANEL_LAYER.UI)!.AddChild(liftButton);
        liftButton.SetPosition(100, 600);
        ui.Listen("GUIDE_ONE_START", "GUIDE_ONE_DONE");
    }

    public void Dispose() => ui.Dispose();

    [Fact]
    public void A_started_step_opens_when_its_node_registers_and_completes_after_all_its_events()
    {
        mgrGuide.startGuide("1", false);
        Assert.True(mgrGuide.isGuiding());
        // The step counts as running as soon as it is started, though its mask can't open until
        // cc_lift is registered.
        Assert.Null(mgrGuide.guideMaskDialog);
        Assert.True(ui.Game.Log.Contains("所需要的绑定节点尚未注册, 等待..."));

        mgrGuide.sendGuideMsg("A");
        mgrGuide.registerGuideNode("cc_lift", liftButton);
        Assert.NotNull(mgrGuide.guideMaskDialog);
        Assert.Equal([("GUIDE_ONE_START", (object?)null)], ui.Events);
        ui.Step(2);
        var mask = mgrGuide.guideMaskDialog!;
        Assert.Equal(PANEL_LAYER.UI_TOP, mask.panelLayer);
        // The nodeExtArena of 10 widens the button's rectangle on each side: 100 - 10 = 90, 600 -
        // 10 = 590, 200 + 20 = 220 and 80 + 20 = 100.
        Assert.Equal((90f, 590f, 220f, 100f), mask.highlight);
        Assert.Equal("点击举重", mask.labelContent!.Text);

        // "A" came before the step was created, so it has to be reported again.
        mgrGuide.sendGuideMsg("B");
        Assert.True(mgrGuide.isGuiding());
        mgrGuide.sendGuideMsg("A");
        // The last missing event ends step 1 and starts step 2, its nextId, within the same call.
        Assert.Equal("2", mgrGuide.curExecutingGuideId);
        Assert.True(mask.IsDisposed);
        Assert.Equal(("GUIDE_ONE_DONE", (object?)null), ui.Events[^1]);
        Assert.True(mgrGuide.isFinished("1"));
        // Step 1 has bSave set and is written at once. Step 2 is still running and isn't in the
        // record.
        Assert.Equal("""{"1":"1"}""", FileRecord.getData("mgrGuide"));
    }

    [Fact]
    public void A_step_not_saved_can_run_again()
    {
        mgrGuide.startGuide("2", false);
        // Step 2 has bSave false, so completing it leaves no mark and it can be started again.
        mgrGuide.sendGuideMsg("C");
        Assert.False(mgrGuide.isGuiding());
        Assert.False(mgrGuide.isFinished("2"));
        mgrGuide.startGuide("2", false);
        Assert.True(mgrGuide.isGuiding());
    }

    [Fact]
    public void A_step_waits_for_its_pre_events()
    {
        mgrGuide.startGuide("3", false);
        Assert.Null(mgrGuide.guideMaskDialog);
        Assert.True(ui.Game.Log.Contains("当前引导的前置事件尚未完成:READY"));
        mgrGuide.endGuide();
        // Sent while no step is running. Unlike a finish event, a pre-event still counts when it
        // was reported before the step started.
        mgrGuide.sendGuideMsg("READY");
        mgrGuide.startGuide("3", false);
        Assert.NotNull(mgrGuide.guideMaskDialog);
    }

    [Fact]
    public void Default_unlock_makes_every_step_finished()
    {
        db.cop_db.b_defaultUnlock = 1;
        // Step 2 is never saved, yet it isn't entered either, because with this setting every step
        // already counts as finished.
        mgrGuide.startGuide("2", false);
        Assert.False(mgrGuide.isGuiding());
        Assert.True(mgrGuide.isFinished("3"));
        Assert.True(mgrGuide.isAllGuideFinished());
    }

    [Fact]
    public void Reset_and_force_finish_follow_the_chain()
    {
        mgrGuide.forceFinishGuide("1");
        // Forcing step 1 follows nextId to step 2, which counts as finished although its bSave is
        // false. Resetting step 2 doesn't reach back to step 1.
        Assert.True(mgrGuide.isFinished("1") && mgrGuide.isFinished("2"));
        mgrGuide.resetGuide("2");
        Assert.True(mgrGuide.isFinished("1"));
        Assert.False(mgrGuide.isFinished("2"));
    }

    [Fact]
    public void Finished_steps_survive_a_restart_and_a_damaged_record_gives_none()
    {
        FileRecord.setData("mgrGuide", """{"3":"3"}""");
        var guide = new GameObject("Again").AddComponent<mgrGuide>();
        // Called by hand on a second component, so that the text stored just above is what gets
        // read.
        guide.loadRecord();
        Assert.True(mgrGuide.isFinished("3"));

        FileRecord.setData("mgrGuide", "{broken");
        guide.loadRecord();
        // The failed read is logged and doesn't throw, and step 3, loaded a moment ago, is dropped
        // with it.
        Assert.False(mgrGuide.isFinished("3"));
        Assert.True(ui.Game.Log.Contains("mgrDeployStage.loadRecord error"));
    }

    [Fact]
    public void Taps_inside_the_highlight_reach_the_node_and_taps_on_the_mask_are_reported()
    {
        var taps = 0;
        ((GGraph)liftButton).DrawRect(200, 80, 0, Brawnix.Engine.Mathematics.Color.White, Brawnix.Engine.Mathematics.Color.White);
        liftButton.OnClick.Add(() => taps++);
        var messages = new List<object?>();
        Brawnix.core.QXEventDispatcher.RegisterCommonEvent(EventName.MSG_GUIDE_EVENT, messages.Add);
        mgrGuide.registerGuideNode("cc_lift", liftButton);
        mgrGuide.startGuide("1", false);
        ui.Step(2);

        // The middle of the button: 100 + 200 / 2 and 600 + 80 / 2. The later tap at y 300 lies
        // above the highlight, which begins at 590, and so falls on the mask.
        tap(new System.Numerics.Vector2(200, 640));
        Assert.Equal(1, taps);
        Assert.DoesNotContain("clickGuideMask", messages);

        tap(new System.Numerics.Vector2(200, 300));
        Assert.Equal(1, taps);
        Assert.Contains("clickGuideMask", messages);
    }

    private void tap(System.Numerics.Vector2 at)
    {
        var down = true;
        // Runs before each frame, so the pointer is set by the time the frame reads it. It
        // captures the variable down and not its value, so changing down makes the second frame a
        // release at the same point.
        void press(Brawnix.Engine.Runtime.EngineRuntime rt) => rt.Input.SetPointer(at, down);
        ui.Game.Host.BeforeFrame += press;
        ui.Step();
        down = false;
        ui.Step();
        // Removed again, or this handler would go on setting the pointer in later frames and
        // compete with the next tap.
        ui.Game.Host.BeforeFrame -= press;
    }
}
