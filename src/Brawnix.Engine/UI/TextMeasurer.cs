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

    /// <summary>
    /// Called with each package as it is registered: the backend draws its items once while the
    /// game is loading, so their glyphs and pictures are ready before a screen first shows.
    /// </summary>
    public static Action<UIPackage>? PackageAdded { get; set; }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> WarmTexts = new(StringComparer.Ordinal);

    /// <summary>
    /// Text the game will write into a package's fields at run time (ad copy, tips): the package's
    /// warm-up prepares its characters in every text style the package uses. Register before the
    /// package loads.
    /// </summary>
    public static void AddWarmUpText(string packageName, string text)
    {
        ArgumentNullException.ThrowIfNull(packageName);
        ArgumentNullException.ThrowIfNull(text);
        WarmTexts.AddOrUpdate(packageName, text, (_, had) => had.Contains(text, StringComparison.Ordinal) ? had : had + "\n" + text);
    }

    /// <summary>The run-time text registered for a package ("" when none).</summary>
    public static string WarmUpText(string packageName) => WarmTexts.GetValueOrDefault(packageName, "");

    /// <summary>Pointer travel (design pixels) after which a press becomes a drag and no longer clicks.</summary>
    public static float DragThreshold { get; set; } = 12f;
}
