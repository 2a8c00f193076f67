using Brawnix.Benchmarks.Rendering;
using Brawnix.Engine.Raylib.Hosting;
using Brawnix.Engine.Raylib.Rendering3D;

namespace Brawnix.Benchmarks.Game;

/// <summary>
/// Frames per second of the real stage in a duel through the engine's window (host, stage and
/// avatars, tweens, animation, scene pass, canvas blit) against a bare raylib loop drawing the same
/// meshes, in the same process. Under Xvfb: dotnet run -c Release --project bench/Brawnix.Benchmarks -- stage-fps [frames]
/// </summary>
public static class LiftingStageFps
{
    public static void Run(int frames)
    {
        using var stage = new LiftingStage();

        // The meshes of a frame built without a window, then bare, engine, bare: the machine's load
        // drifts, so the engine is compared with the mean of the two bare runs around it.
        stage.Frame();
        var items = stage.DrawList.Items.ToArray();
        var d = stage.DrawList;
        var view = new Raylib_cs.Camera3D(d.CameraPosition, d.CameraPosition + d.CameraForward, d.CameraUp, d.FieldOfView, Raylib_cs.CameraProjection.Perspective);
        var bare1 = StageFpsComparison.BareLoop(items, frames, view);
        var engineFps = Engine(stage, frames);
        var bare2 = StageFpsComparison.BareLoop(items, frames, view);
        var bareFps = (bare1 + bare2) / 2;
        Console.WriteLine($"real stage in a duel: {items.Length} meshes drawn per frame ({items.Sum(i => i.Mesh.TriangleCount)} triangles), battle step {Brawnix.game.mgrGame.currBattleStep}");
        Console.WriteLine($"engine: {engineFps:0} fps; bare raylib loop: {bare1:0} and {bare2:0} fps; ratio {engineFps / bareFps:0.00}");
    }

    private static double Engine(LiftingStage stage, int frames)
    {
        var timing = new StageFpsComparison.TimingPass();
        var pass = new ScenePass();
        var host = new RaylibHost(stage.Host.Runtime, new RaylibHostOptions { Frames = frames + 30, Hidden = true, TargetFps = 0 });
        host.AddPass(pass);
        host.AddPass(timing);
        host.Run();
        return timing.Fps(30);
    }
}
