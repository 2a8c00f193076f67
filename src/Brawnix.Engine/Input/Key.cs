namespace Brawnix.Engine.Input;

/// <summary>The keys the game and the UI toolkit use; backends map their own codes onto these.</summary>
public enum Key
{
    None,
    Escape,
    Enter,
    Backspace,
    Delete,
    Tab,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    Space,
    F1,
    F11,
    LeftControl,
    RightControl,
    LeftShift,
    RightShift,
    A,
    C,
    V,
    X,
    M,
    Q,
}
