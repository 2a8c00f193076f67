using System.Numerics;
using Brawnix.Engine.Mathematics;

namespace Brawnix.Engine.UI;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

public enum VerticalAlign
{
    Top,
    Middle,
    Bottom,
}

public enum AutoSizeMode
{
    /// <summary>Fixed box; long lines wrap (multi-line) or run over (single line).</summary>
    None,

    /// <summary>The box takes the text's width and height.</summary>
    Both,

    /// <summary>Fixed width, the height follows the wrapped lines.</summary>
    Height,

    /// <summary>Fixed box; the font shrinks until the text fits.</summary>
    Shrink,
}

/// <summary>One laid-out line: a slice of the text and its width.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>Text with font size, colour, alignment, outline, single or multi line and auto size; laid out by the current <see cref="ITextMeasurer"/>.</summary>
public class GTextField : GObject, IColored
{
    private readonly List<TextLine> lines = [];
    private string text = "";

    // Text set from characters (a number that changes with every tap): kept here, made a string only when read as one.
    private char[] chars = [];
    private int charCount;
    private bool fromChars;
    private float fontSize = UIConfig.DefaultFontSize;
    private bool singleLine;
    private bool bold;
    private AutoSizeMode autoSize = AutoSizeMode.None;
    private float lineSpacing;
    private bool dirty = true;
    private int measurerVersion = -1;
    private float layoutWidth = -1;
    private float textWidth;
    private float textHeight;
    private float renderFontSize;
    private bool sizing;

    public string Text
    {
        get
        {
            if (fromChars)
            {
                text = new string(chars, 0, charCount);
                fromChars = false;
            }

            return text;
        }

        set
        {
            value ??= "";
            if (fromChars ? !value.AsSpan().SequenceEqual(TextSpan) : value != text)
            {
                text = value;
                fromChars = false;
                changed();
            }
        }
    }

    /// <summary>The text as characters; reading it makes no string.</summary>
    public ReadOnlySpan<char> TextSpan => fromChars ? chars.AsSpan(0, charCount) : text.AsSpan();

    /// <summary>
    /// Sets the text from characters, kept in a buffer of the field's own: a label that shows a changing
    /// number costs no string per change as long as nobody reads <see cref="Text"/>.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(TextSpan))
        {
            return;
        }

        if (chars.Length < value.Length)
        {
            chars = new char[Math.Max(value.Length, Math.Max(16, chars.Length * 2))];
        }

        value.CopyTo(chars);
        charCount = value.Length;
        fromChars = true;
        text = "";
        changed();
    }

    private void changed()
    {
        dirty = true;
        if (autoSize != AutoSizeMode.None)
        {
            EnsureLayout();
        }
    }

    public float FontSize
    {
        get => fontSize;
        set => SetLayoutField(ref fontSize, MathF.Max(1f, value));
    }

    public bool Bold
    {
        get => bold;
        set => SetLayoutField(ref bold, value);
    }

    public bool SingleLine
    {
        get => singleLine;
        set => SetLayoutField(ref singleLine, value);
    }

    public AutoSizeMode AutoSize
    {
        get => autoSize;
        set => SetLayoutField(ref autoSize, value);
    }

    public float LineSpacing
    {
        get => lineSpacing;
        set => SetLayoutField(ref lineSpacing, value);
    }

    public Color Color { get; set; } = Color.Black;

    public TextAlign Align { get; set; }

    public VerticalAlign VerticalAlign { get; set; }

    /// <summary>Outline width in pixels (0 = none).</summary>
    public float StrokeSize { get; set; }

    public Color StrokeColor { get; set; } = Color.Black;

    /// <summary>Offset of a drop shadow of the text; zero = none.</summary>
    public Vector2 ShadowOffset { get; set; }

    public Color ShadowColor { get; set; } = new(0, 0, 0, 80);

    /// <summary>Width of the widest line, measured.</summary>
    public float TextWidth
    {
        get
        {
            EnsureLayout();
            return textWidth;
        }
    }

    public float TextHeight
    {
        get
        {
            EnsureLayout();
            return textHeight;
        }
    }

    /// <summary>Font size used for drawing (smaller than <see cref="FontSize"/> when shrinking).</summary>
    public float RenderFontSize
    {
        get
        {
            EnsureLayout();
            return renderFontSize;
        }
    }

    public IReadOnlyList<TextLine> Lines
    {
        get
        {
            EnsureLayout();
            return lines;
        }
    }

    public float LineHeight => UIConfig.TextMeasurer.LineHeight(RenderFontSize) + lineSpacing;

    /// <summary>Text actually drawn (inputs show their prompt when empty).</summary>
    public virtual string DisplayText => Text;

    /// <summary><see cref="DisplayText"/> as characters: what layout and drawing read every frame.</summary>
    public virtual ReadOnlySpan<char> DisplaySpan => TextSpan;

    public virtual Color DisplayColor => Color;

    /// <summary>Where a line starts horizontally inside the box.</summary>
    public float LineX(in TextLine line) => Align switch
    {
        TextAlign.Center => (Width - line.Width) / 2f,
        TextAlign.Right => Width - line.Width,
        _ => 0f,
    };

    /// <summary>Top of the first line inside the box.</summary>
    public float FirstLineY()
    {
        var h = TextHeight;
        return VerticalAlign switch
        {
            VerticalAlign.Middle => (Height - h) / 2f,
            VerticalAlign.Bottom => Height - h,
            _ => 0f,
        };
    }

    /// <summary>Lays the text out again if anything that affects it changed.</summary>
    public void EnsureLayout()
    {
        if (!dirty && measurerVersion == UIConfig.Version && (autoSize == AutoSizeMode.Both || layoutWidth == Width))
        {
            return;
        }

        dirty = false;
        measurerVersion = UIConfig.Version;
        var m = UIConfig.TextMeasurer;
        var shown = DisplaySpan;
        renderFontSize = fontSize;
        var wrapWidth = singleLine || autoSize == AutoSizeMode.Both ? float.PositiveInfinity : Width;
        Layout(shown, m, renderFontSize, wrapWidth);
        if (autoSize == AutoSizeMode.Shrink && Width > 0)
        {
            // Shrink in steps of 5 % until the widest line fits (and the lines fit the height for multi-line text).
            while (renderFontSize > 8f && (textWidth > Width + 0.5f || (!singleLine && textHeight > Height + 0.5f)))
            {
                renderFontSize *= 0.95f;
                Layout(shown, m, renderFontSize, wrapWidth);
            }
        }

        if (!sizing && autoSize is AutoSizeMode.Both or AutoSizeMode.Height)
        {
            sizing = true;
            SetSize(autoSize == AutoSizeMode.Both ? MathF.Ceiling(textWidth) : Width, MathF.Ceiling(textHeight));
            sizing = false;
        }

        layoutWidth = Width;
    }

    /// <summary>Width of the first <paramref name="count"/> characters of a line (caret placement).</summary>
    public float MeasurePrefix(in TextLine line, int count)
    {
        var m = UIConfig.TextMeasurer;
        var s = DisplayText;
        var w = 0f;
        var end = Math.Min(line.Start + count, line.Start + line.Length);
        for (var i = line.Start; i < end; i++)
        {
            w += m.Advance(CodepointAt(s, ref i), renderFontSize, bold);
        }

        return w;
    }

    internal void MarkDirty() => dirty = true;

    internal static int CodepointAt(ReadOnlySpan<char> s, ref int i)
    {
        var c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            var cp = char.ConvertToUtf32(c, s[i + 1]);
            i++;
            return cp;
        }

        return c;
    }

    protected override void OnSizeChanged()
    {
        if (!sizing)
        {
            dirty = true;
        }
    }

    internal override void Emit(DrawListBuilder builder, in DrawState state) => builder.AddText(state, this);

    private void SetLayoutField<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            dirty = true;
            if (autoSize != AutoSizeMode.None)
            {
                EnsureLayout();
            }
        }
    }

    private void Layout(ReadOnlySpan<char> s, ITextMeasurer m, float size, float wrapWidth)
    {
        lines.Clear();
        textWidth = 0f;
        var lineStart = 0;
        var lineWidth = 0f;
        var breakAt = -1;
        var widthAtBreak = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var at = i;
            var cp = CodepointAt(s, ref i);
            if (cp == '\n')
            {
                AddLine(lineStart, at - lineStart, lineWidth);
                lineStart = i + 1;
                lineWidth = 0f;
                breakAt = -1;
                continue;
            }

            if (cp == '\r')
            {
                continue;
            }

            var adv = m.Advance(cp, size, bold);
            if (lineWidth + adv > wrapWidth && at > lineStart)
            {
                if (breakAt > lineStart && cp != ' ')
                {
                    // Break after the last space or before the last wide character, keeping words together.
                    AddLine(lineStart, breakAt - lineStart, widthAtBreak);
                    lineWidth -= widthAtBreak;
                    lineStart = breakAt;
                    while (lineStart < at && s[lineStart] == ' ')
                    {
                        lineWidth -= m.Advance(' ', size, bold);
                        lineStart++;
                    }
                }
                else
                {
                    AddLine(lineStart, at - lineStart, lineWidth);
                    lineStart = at;
                    lineWidth = 0f;
                }

                breakAt = -1;
                if (cp == ' ')
                {
                    lineStart = i + 1;
                    continue;
                }
            }

            var wide = cp >= 0x2E80;
            if (wide && at > lineStart)
            {
                breakAt = at;
                widthAtBreak = lineWidth;
            }

            lineWidth += adv;
            if (cp == ' ' || wide)
            {
                breakAt = i + 1;
                widthAtBreak = lineWidth;
            }
        }

        AddLine(lineStart, s.Length - lineStart, lineWidth);
        var lh = m.LineHeight(size) + lineSpacing;
        textHeight = (lines.Count * lh) - lineSpacing;
    }

    private void AddLine(int start, int length, float w)
    {
        lines.Add(new TextLine(start, Math.Max(0, length), w));
        textWidth = MathF.Max(textWidth, w);
    }
}
