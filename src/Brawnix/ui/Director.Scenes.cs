using Brawnix.core;
using Brawnix.Engine.Logging;

namespace Brawnix.ui;

/// <summary>Scene switching: one scene at a time, its task list run while progress goes out on the bus.</summary>
public static partial class Director
{
    /// <summary>Switches to a new <typeparamref name="TScene"/> without a loading panel.</summary>
    public static void runScene<TScene>(object? param)
        where TScene : SceneBase, new()
    {
        if (!beginRun())
        {
            return;
        }

        startLoading<TScene>(param);
    }

    /// <summary>Opens <typeparamref name="TLoadingPanel"/> with a new scene-open id as its context, then switches to <typeparamref name="TScene"/>.</summary>
    public static void runScene<TScene, TLoadingPanel>(object? param)
        where TScene : SceneBase, new()
        where TLoadingPanel : PanelBase, new()
    {
        if (!beginRun())
        {
            return;
        }

        _sceneOpenId++;
        openPanel<TLoadingPanel>(_sceneOpenId, _ => startLoading<TScene>(param));
    }

    private static bool beginRun()
    {
        Log.Info("mgrScene startRun.");
        if (_isSceneOpening)
        {
            Log.Error("mgr scene is busy");
            return false;
        }

        _isSceneOpening = true;
        initScene();
        return true;
    }

    public static void startLoading<TScene>(object? param)
        where TScene : SceneBase, new()
    {
        QXEventDispatcher.DispatchEventImm(EventName.RES_LOAD_START, "收集能量");
        if (runningScene != null)
        {
            runningScene.onExit();
            runningScene = null;
        }

        TScene scene;
        try
        {
            scene = new TScene();
        }
        catch (Exception e)
        {
            Log.Error("mgrScene.runScene:" + (e.InnerException ?? e).Message);
            return;
        }

        nextScene = scene;
        nextSceneparams = param;
        var task = scene.getTaskManager();
        if (task == null)
        {
            onTaskComplete(true);
            return;
        }

        task.setLoadingCallback(onTaskComplete, onTaskProgress);
        task.loadAll();
        Log.Info("mgrScene 开始加载.");
    }

    public static void onTaskProgress(float progress) => QXEventDispatcher.DispatchEventImm(EventName.RES_LOAD_PROGRESS, progress);

    public static void onTaskComplete(bool suc)
    {
        Log.Info("mgrScene 加载完成." + (suc ? "True" : "False"));
        if (!suc)
        {
            Log.Error("mgrSceen.onResComplete error.");

            // The failed scene never enters; a later runScene is accepted again.
            nextScene = null;
            nextSceneparams = null;
            _isSceneOpening = false;
            return;
        }

        runningScene = nextScene;
        nextScene = null;
        var param = nextSceneparams;
        nextSceneparams = null;
        _isSceneOpening = false;
        runningScene?.onEnter(param);
        QXEventDispatcher.DispatchEventImm(EventName.RES_LOAD_END, _sceneOpenId);
    }
}
