using Brawnix.Engine.Logging;
using Brawnix.Engine.Runtime;
using Brawnix.Engine.Scene;

namespace Brawnix;

/// <summary>The game's entry point: hosts call <see cref="Boot"/> once the engine exists.</summary>
public static class BrawnixGame
{
    public const string Version = "1.0.0";

    /// <summary>The first engine scene: the start-up controller and the ready stage.</summary>
    public const string LaunchScene = "Assets/Game/SceneLaunch.app";

    /// <summary>Starts the game: the first scene brings the start-up controller, which does the rest.</summary>
    public static void Boot(EngineRuntime runtime) => BootAside(runtime)();

    /// <summary>
    /// Starts the game in two halves: the first scene is read and built on a worker at once, and
    /// the answer loads it into the world (on the main thread, before the first frame). The window
    /// opens in between, so neither waits for the other.
    /// </summary>
    public static Action BootAside(EngineRuntime runtime)
    {
        Prepare(runtime);
        var scene = Task.Run(() => launchScene(runtime));

        // What the first frames run is compiled beside them (in the window; nothing waits for it).
        _ = Task.Run(services.Preloader.compileStartupCode);
        return () => runtime.World.LoadScene(scene.GetAwaiter().GetResult());
    }

    /// <summary>What every host needs before game code runs, without starting the game (the previews use it).</summary>
    public static void Prepare(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Log.Info($"Brawnix {Version} starting; data in {runtime.PersistentDataPath}");
        services.FuiPackageBridge.connect();
    }

    private static SceneAsset launchScene(EngineRuntime runtime)
    {
        var path = Path.Combine(runtime.ContentDirectory, LaunchScene);
        try
        {
            return SceneLoader.Parse("SceneLaunch", File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or System.Text.Json.JsonException or InvalidOperationException)
        {
            // Without its scene the game still starts: the controller alone, with no ready stage to show.
            Log.Error("BrawnixGame: 启动场景无法读取 " + LaunchScene + ": " + e.Message);
            var main = GameObject.CreateDetached(core.Main.OBJECT_NAME);
            main.AddComponent<core.Main>();
            return new SceneAsset("SceneLaunch", [main]);
        }
    }
}
