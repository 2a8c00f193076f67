namespace Brawnix.Engine.UI;

/// <summary>Widths of characters, so text lays out the same with or without a window.</summary>
public interface ITextMeasurer
{
    /// <summary>Horizontal advance of one character at <paramref name="fontSize"/> pixels (em size).</summary>
    float Advance(int codepoint, float fontSize, bool bold);

    /// <summary>Distance between two baselines.</summary>
    float LineHeight(float fontSize);
}

/// <summary>Needs no font file: CJK and full-width characters one em, the rest a bit over half.</summary>
public sealed class SimpleTextMeasurer : ITextMeasurer
{
    public static readonly SimpleTextMeasurer Instance = new();

    public float Advance(int codepoint, float fontSize, bool bold)
    {
        if (codepoint is '\n' or '\r')
        {
            return 0f;
        }

        var wide = codepoint >= 0x2E80 || codepoint is >= 0x1100 and <= 0x115F;
        var em = wide ? 1f : codepoint == ' ' ? 0.3f : 0.56f;
        return em * fontSize * (bold && !wide ? 1.05f : 1f);
    }

    public float LineHeight(float fontSize) => fontSize * 1.3f;
}

/// <summary>Toolkit-wide settings.</summary>
public static class UIConfig
{
    private static ITextMeasurer measurer = SimpleTextMeasurer.Instance;

    /// <summary>The backend puts its font service here; headless code keeps the simple measurer.</summary>
    public static ITextMeasurer TextMeasurer
    {
        get => measurer;
        set
        {
            measurer = value ?? SimpleTextMeasurer.Instance;
            Version++;
        }
    }

    /// <summary>Changes when the measurer changes, so text fields lay out again.</summary>
    public static int Version { get; private set; }

    public static float DefaultFontSize { get; set; } = 24f;

    /// <summary>Reads the system clipboard for paste into text inputs (Ctrl+V); set by the backend, none headless.</summary>
    public static Func<string?>? ClipboardReader { get; set; }

    /// <summary>Pointer travel (design pixels) after which a press becomes a drag and no longer clicks.</summary>
    public static float DragThreshold { get; set; } = 12f;
}
