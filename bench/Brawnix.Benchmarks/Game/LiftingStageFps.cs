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
        var timing = new StageFpsComparison.TimingPass();
        var pass = new ScenePass();
        var host = new RaylibHost(stage.Host.Runtime, new RaylibHostOptions { Frames = frames + 30, Hidden = true, TargetFps = 0 });
        host.AddPass(pass);
        host.AddPass(timing);
        host.Run();
        var engineFps = timing.Fps(30);
        var items = pass.DrawList.Items.ToArray();
        var d = pass.DrawList;
        var view = new Raylib_cs.Camera3D(d.CameraPosition, d.CameraPosition + d.CameraForward, d.CameraUp, d.FieldOfView, Raylib_cs.CameraProjection.Perspective);
        var bareFps = StageFpsComparison.BareLoop(items, frames, view);
        Console.WriteLine($"real stage in a duel: {items.Length} meshes drawn per frame ({items.Sum(i => i.Mesh.TriangleCount)} triangles), battle step {Brawnix.game.mgrGame.currBattleStep}");
        Console.WriteLine($"engine: {engineFps:0} fps; bare raylib loop: {bareFps:0} fps; ratio {engineFps / bareFps:0.00}");
    }
}
