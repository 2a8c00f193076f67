/*
 * Runs a headless engine whose input is written by the test, a frame at a time. The pointer, wheel
 * and typing helpers store what should happen and step the host; the BeforeFrame handler then
 * copies the stored state into the runtime's input. Pointer and held keys last until changed,
 * while wheel and typed characters are delivered once.
 */
using System.Numerics;
using Brawnix.Engine.Hosting;
using Brawnix.Engine.UI;

namespace Brawnix.Engine.Tests.UI;

/// <summary>A headless engine with a UI root and a scripted pointer; packages get unique names so tests can run in parallel.</summary>
public sealed class UiFixture : IDisposable
{
    private readonly List<string> packages = [];
    private Vector2 pointer;
    private bool down;
    private float wheel;
    private readonly List<int> typed = [];

    public UiFixture()
    {
        Host = new HeadlessHost();
        Root = GRoot.Install(Host.Runtime);
        Host.BeforeFrame += rt =>
        {
            rt.Input.SetPointer(pointer, down);
            // Keys that are up are written too, so taking one out of the set releases it on the
            // next frame.
            foreach (var k in Enum.GetValues<Brawnix.Engine.Input.Key>())
            {
                rt.Input.SetKey(k, Keys.Contains(k));
            }

            rt.Input.AddWheel(wheel);
            // Without the reset, one turn of the wheel would be added again on each later frame.
            wheel = 0;
            foreach (var c in typed)
            {
                rt.Input.AddTyped(c);
            }

            typed.Clear();
        };
    }

    public HeadlessHost Host { get; }

    /// <summary>Keys held down from the next frame on.</summary>
    public HashSet<Brawnix.Engine.Input.Key> Keys { get; } = [];

    public GRoot Root { get; }

    /// <summary>Registers a package from JSON under a unique name; "$PKG" in the text becomes that name.</summary>
    public string AddPackage(string json, string? directory = null)
    {
        var name = "T" + Guid.NewGuid().ToString("N")[..10];
        Assert.NotNull(UIPackage.AddPackageFromJson(json.Replace("$PKG", name, StringComparison.Ordinal), directory));
        packages.Add(name);
        return name;
    }

    public GComponent Create(string package, string item)
    {
        var o = UIPackage.CreateObject(package, item) as GComponent;
        Assert.NotNull(o);
        return o!;
    }

    public void Move(Vector2 p)
    {
        pointer = p;
        Host.Step();
    }

    public void Press(Vector2 p)
    {
        pointer = p;
        down = true;
        Host.Step();
    }

    public void Release(Vector2 p)
    {
        pointer = p;
        down = false;
        Host.Step();
    }

    public void Tap(Vector2 p)
    {
        // Takes two frames, so the UI sees the pointer down in one and up in the next.
        Press(p);
        Release(p);
    }

    public void Wheel(float notches)
    {
        wheel = notches;
        Host.Step();
    }

    public void Type(string s)
    {
        // Goes by runes, so a surrogate pair arrives as one code point and not as two halves.
        foreach (var r in s.EnumerateRunes())
        {
            typed.Add(r.Value);
        }

        Host.Step();
    }

    public void Dispose()
    {
        // The package registry is static and would outlive this host, so names gathered by
        // AddPackage are removed here.
        foreach (var p in packages)
        {
            UIPackage.RemovePackage(p);
        }

        Host.Dispose();
    }
}
