/*
 * Follows scene switches through the Director, with and without a covering wait panel, including
 * scenes that fail to load or to construct. Each scene's task manager runs first, then the old
 * scene exits and the new one enters; the scenes write both hooks to a shared journal that the
 * tests compare. The Director's static fields show whether a switch is still in progress.
 */
using Brawnix.core;
using Brawnix.ui;
using Brawnix.ui.load;

namespace Brawnix.Tests.ui;

public sealed class SceneTests : IDisposable
{
    /// <summary>
    /// Static because the Director creates the scenes from their type and the tests hold no
    /// instance to ask. It outlives a test, so the constructor clears it.
    /// </summary>
    private static readonly List<string> Journal = [];
    private readonly UiHost ui = new();

    public SceneTests() => Journal.Clear();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Two tasks that resolve at once, which gives the progress values 0, 0.5 and 1.
    /// </summary>
    private sealed class TwoStepScene : SceneBase
    {
        public override TaskManager getTaskManager()
        {
            var t = new TaskManager();
            t.addCall(resolve => resolve(true));
            t.addCall(resolve => resolve(true));
            return t;
        }

        public override void onEnter(object? param) => Journal.Add("enter two " + param);

        public override void onExit() => Journal.Add("exit two");
    }

    private sealed class PlainScene : SceneBase
    {
        public override void onEnter(object? param) => Journal.Add("enter plain");
    }

    /// <summary>
    /// Throws inside a task, so construction succeeds and the failure comes during loading.
    /// </summary>
    private sealed class FailingScene : SceneBase
    {
        public override TaskManager getTaskManager()
        {
            var t = new TaskManager();
            t.addCall(_ => throw new InvalidOperationException("no stage"));
            return t;
        }

        public override void onEnter(object? param) => Journal.Add("enter failing");
    }

    private sealed class UnbuildableScene : SceneBase
    {
        public UnbuildableScene() => throw new InvalidOperationException("cannot build");
    }

    [Fact]
    public void Scene_switch_behind_the_wait_panel_reports_progress_and_uncovers()
    {
        // Listening starts before the switch because the first load event carries the title
        // checked below.
        ui.Listen(EventName.RES_LOAD_START, EventName.RES_LOAD_PROGRESS, EventName.RES_LOAD_END);
        Director.runScene<TwoStepScene, PanelWait>("p");
        Assert.True(Director.isSceneOpening);
        Assert.True(ui.Game.RunUntil(() => Journal.Count > 0, 5));
        Assert.Equal(["enter two p"], Journal);
        Assert.False(Director.isSceneOpening);
        Assert.IsType<TwoStepScene>(Director.runningScene);
        Assert.Null(Director.nextScene);

        Assert.Equal("收集能量", ui.Events[0].Data);
        Assert.Equal([0f, 0.5f, 1f], ui.Events.Where(e => e.Name == EventName.RES_LOAD_PROGRESS).Select(e => (float)e.Data!));
        Assert.Equal((EventName.RES_LOAD_END, (object?)1), ui.Events[^1]);

        // The cover fades out and closes itself once the scene has entered.
        var wait = Director.findPanel<PanelWait>(-1)!;
        Assert.Equal(1, wait.context);
        ui.RunFor(0.7);
        Assert.True(wait.IsDisposed);

        Director.runScene<PlainScene, PanelWait>(null);
        Assert.True(ui.Game.RunUntil(() => Journal.Count == 3, 5));
        Assert.Equal(["enter two p", "exit two", "enter plain"], Journal);
        // Both switches here used a wait panel and were counted; switches without one leave the
        // number at 0, as the next test shows.
        Assert.Equal(2, Director.sceneOpenId);
    }

    [Fact]
    public void A_second_switch_while_one_loads_is_refused()
    {
        Director.runScene<TwoStepScene>(null);
        // Refused and logged, not queued: after ten steps only the first scene has entered, and
        // the same request has to be made again.
        Director.runScene<PlainScene>(null);
        Assert.True(ui.Game.Log.Contains("mgr scene is busy"));
        ui.Step(10);
        Assert.Equal(["enter two "], Journal);
        // This scene has no tasks of its own, so the exit and the enter both happen within the
        // call.
        Director.runScene<PlainScene>(null);
        Assert.Equal(["enter two ", "exit two", "enter plain"], Journal);
        Assert.Equal(0, Director.sceneOpenId);
    }

    [Fact]
    public void A_failed_scene_load_clears_the_opening_state()
    {
        Director.runScene<FailingScene>(null);
        ui.Step(5);
        Assert.True(ui.Game.Log.Contains("mgrSceen.onResComplete error."));
        Assert.False(Director.isSceneOpening);
        Assert.Null(Director.nextScene);
        Assert.Null(Director.runningScene);

        // Shows that the failed load left the Director free to take the next switch.
        Director.runScene<PlainScene>(null);
        Assert.Equal(["enter plain"], Journal);
    }

    [Fact]
    public void An_unbuildable_scene_is_logged_and_keeps_the_director_busy()
    {
        // The exception is caught and logged rather than thrown to the caller. Unlike a failed
        // task, it leaves the opening state set.
        Director.runScene<UnbuildableScene>(null);
        Assert.True(ui.Game.Log.Contains("mgrScene.runScene:cannot build"));
        Assert.True(Director.isSceneOpening);
    }
}
