using System.Numerics;
using Brawnix.core;
using Brawnix.Engine.Hosting;
using Brawnix.Engine.UI;
using Brawnix.Tests.Support;
using QXSDK.Reflecter;

namespace Brawnix.Tests.core;

/// <summary>
/// The whole game started as the desktop starts it (<see cref="BrawnixGame.Boot"/>), on the
/// headless host with its UI root: tests queue steps and run frames until the game gets there.
/// </summary>
public sealed class StartupHost : IDisposable
{
    public StartupHost(HeadlessHostOptions? options = null, QXSDKBridge? transport = null)
    {
        Game = new GameHost(options);
        if (transport != null)
        {
            QXSdkMiddleware.sdkBridge = transport;
        }

        Root = GRoot.Install(Game.Runtime);
        Game.Host.BeforeFrame += feedPointer;
        Root.SetContentScale(GConst.designWidth, GConst.designHeight);
    }

    public GameHost Game { get; }

    public GRoot Root { get; }

    /// <summary>Every queued and immediate event of these names, in order.</summary>
    public List<(string Name, object? Data)> Events { get; } = [];

    public StartupHost Listen(params string[] names)
    {
        foreach (var name in names)
        {
            QXEventDispatcher.RegisterCommonEvent(name, data => Events.Add((name, data)));
        }

        return this;
    }

    public StartupHost Boot()
    {
        BrawnixGame.Boot(Game.Runtime);
        Game.Step();
        return this;
    }

    public void RunUntil(Func<bool> condition, double maxSeconds, string what) =>
        Assert.True(Game.RunUntil(condition, maxSeconds), "timed out waiting for " + what);

    /// <summary>A press and a release one frame apart at a canvas point, through the real input and hit test.</summary>
    public void TapAt(Vector2 point)
    {
        pointer = (point, true);
        Game.Step();
        pointer = (point, false);
        Game.Step();
        pointer = null;
    }

    /// <summary>Taps the middle of a node, as a player would.</summary>
    public void Tap(GObject? node)
    {
        Assert.NotNull(node);
        Assert.True(node!.OnStage && node.IsShown, node.Name + " is not on screen");
        TapAt(node.LocalToGlobal(node.Size / 2f) * Root.ContentScale);
    }

    /// <summary>The panel of this class that is open and loaded, or none.</summary>
    public static T? Open<T>()
        where T : Brawnix.ui.PanelBase => Brawnix.ui.Director.findPanel<T>() is { isLoaded: true } p ? p : null;

    private (Vector2 Point, bool Down)? pointer;

    private void feedPointer(Brawnix.Engine.Runtime.EngineRuntime runtime)
    {
        if (pointer is { } p)
        {
            runtime.Input.SetPointer(p.Point, p.Down);
        }
    }

    public void Dispose() => Game.Dispose();
}

/// <summary>A host SDK that never reports back: it neither finishes starting nor answers; files still work.</summary>
internal sealed class SilentHostTransport : QXSDKBridge
{
    private readonly Dictionary<string, string> files = new(StringComparer.Ordinal);

    public Action<string>? Receiver { get; private set; }

    public List<string> Sent { get; } = [];

    public void initSDK(Action<bool> callback, Action<string> resCallback) => Receiver = resCallback;

    public void request(string json, Action<string>? callback) => Sent.Add(json);

    public void readFile(string file, Action<string>? callback) => callback?.Invoke(files.GetValueOrDefault(file, ""));

    public void writeFile(string file, string data) => files[file] = data;

    public void deleteFile(string file) => files.Remove(file);
}
