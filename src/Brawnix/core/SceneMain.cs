/*
 * Supplies the scene that follows the splash: its single task loads the engine scene, and onEnter
 * opens PanelGame.
 */
using Brawnix.services;
using Brawnix.ui;
using Brawnix.ui.main;

namespace Brawnix.core;

/// <summary>The playing scene: its engine scene, then the main game screen.</summary>
public sealed class SceneMain : SceneBase
{
    public const string SCENE_KEY = "Assets/Game/SceneMain.app";

    public override TaskManager getTaskManager()
    {
        var task = new TaskManager();
        task.addCall(enterScene, 1);
        return task;
    }

    /// <summary>
    /// Resolves with true from the load's callback; it has no path that resolves with false.
    /// </summary>
    public void enterScene(SuccessCallback resolve) => ResLoader.loadSceneAsync(SCENE_KEY, () => resolve(true));

    public override void onEnter(object? param) => Director.openPanel<PanelGame>(null, null);

    public override void onExit()
    {
    }
}
