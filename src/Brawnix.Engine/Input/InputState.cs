using System.Numerics;

namespace Brawnix.Engine.Input;

/// <summary>
/// Pointer and keyboard state in design-canvas coordinates. The host writes the current frame;
/// the previous frame is kept so "just pressed" is a comparison.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> down = [];
    private readonly HashSet<Key> previousDown = [];
    private readonly List<int> typed = [];

    public Vector2 PointerPosition { get; private set; }

    public bool PointerDown { get; private set; }

    public bool PreviousPointerDown { get; private set; }

    public bool PointerPressed => PointerDown && !PreviousPointerDown;

    public bool PointerReleased => !PointerDown && PreviousPointerDown;

    /// <summary>Mouse-wheel movement this frame (positive = away from the player).</summary>
    public float Wheel { get; private set; }

    /// <summary>Unicode characters typed this frame.</summary>
    public IReadOnlyList<int> TypedCharacters => typed;

    public bool IsDown(Key key) => down.Contains(key);

    public bool IsPressed(Key key) => down.Contains(key) && !previousDown.Contains(key);

    /// <summary>Starts a new frame: current becomes previous, per-frame values clear.</summary>
    public void BeginFrame()
    {
        PreviousPointerDown = PointerDown;
        previousDown.Clear();
        previousDown.UnionWith(down);
        typed.Clear();
        Wheel = 0;
    }

    public void SetPointer(Vector2 position, bool isDown)
    {
        PointerPosition = position;
        PointerDown = isDown;
    }

    public void SetKey(Key key, bool isDown)
    {
        if (isDown)
        {
            down.Add(key);
        }
        else
        {
            down.Remove(key);
        }
    }

    public void AddWheel(float amount) => Wheel += amount;

    public void AddTyped(int codepoint) => typed.Add(codepoint);
}
