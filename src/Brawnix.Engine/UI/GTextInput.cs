/*
 * Turns typed code points and key presses into edits of Text around a caret, and draws that caret
 * over the text. HandleTyped passes printable input to InsertText, while HandleKey deletes, moves
 * the caret or submits. Each edit reads CaretIndex, replaces Text and only then sets CaretIndex,
 * because the setter clamps against the current Text. Edits finish in Changed, which restarts the
 * blink and notifies listeners. Positions count UTF-16 units, so a surrogate pair takes two.
 */
using System.Text;
using Brawnix.Engine.Input;
using Brawnix.Engine.Mathematics;

namespace Brawnix.Engine.UI;

/// <summary>An editable text field: takes the keyboard focus on a tap, accepts typed Unicode text, shows a caret and a prompt while empty.</summary>
public class GTextInput : GTextField
{
    /// <summary>
    /// May exceed the text length after Text is replaced elsewhere, so read it through CaretIndex,
    /// which clamps.
    /// </summary>
    private int caret;
    /// <summary>
    /// Time since the last caret move or edit. The caret shows for the first 0.6 of each 1.06
    /// cycle: 0.8 is hidden, 1.2 wraps to 0.14 and is visible.
    /// </summary>
    private float blink;

    public GTextInput()
    {
        SingleLine = true;
        VerticalAlign = VerticalAlign.Middle;
    }

    public string PromptText { get; set; } = "";

    public Color PromptColor { get; set; } = new(0x9A, 0xA3, 0xB5);

    /// <summary>0 = no limit (counted in characters).</summary>
    public int MaxLength { get; set; }

    public bool Password { get; set; }

    public bool Editable { get; set; } = true;

    public Color CaretColor { get; set; } = new(0x3A, 0x86, 0xFF);

    public bool IsFocused => Root?.FocusedInput == this;

    public int CaretIndex
    {
        get => Math.Min(caret, Text.Length);
        set
        {
            caret = Math.Clamp(value, 0, Text.Length);
            blink = 0f;
        }
    }

    /// <summary>Enter in a single-line input.</summary>
    public EventListener OnSubmit => submit ??= new EventListener(this, EventTypes.Submit);

    private EventListener? submit;

    /// <summary>
    /// The mask has one bullet per UTF-16 unit, keeping it as long as Text so that caret indices
    /// fit both strings.
    /// </summary>
    public override string DisplayText => Text.Length == 0 ? PromptText : Password ? new string('•', Text.Length) : Text;

    public override ReadOnlySpan<char> DisplaySpan => DisplayText;

    public override Color DisplayColor => Text.Length == 0 ? PromptColor : Color;

    /// <summary>The caret is drawn now (blinking while focused).</summary>
    public bool CaretVisible => IsFocused && Editable && blink % 1.06f < 0.6f;

    public void RequestFocus() => Root?.SetFocus(this);

    /// <summary>Inserts text at the caret, as typing would.</summary>
    public void InsertText(string s)
    {
        if (!Editable || string.IsNullOrEmpty(s))
        {
            return;
        }

        var sb = new StringBuilder(s.Length);
        foreach (var ch in s)
        {
            if (ch == '\n' && SingleLine)
            {
                continue;
            }

            // Tabs and carriage returns are dropped here, so "\r\n" becomes "\n" in a multi-line
            // field.
            if (ch < ' ' && ch != '\n')
            {
                continue;
            }

            sb.Append(ch);
        }

        var add = sb.ToString();
        if (MaxLength > 0)
        {
            // Zero or negative when the text already fills or exceeds the limit.
            var room = MaxLength - Text.Length;
            if (room <= 0)
            {
                return;
            }

            if (add.Length > room)
            {
                add = add[..room];
                // The cut may split a surrogate pair. With room 3, "ab" plus an emoji is cut after
                // the emoji's first half, which is dropped too, leaving "ab".
                if (add.Length > 0 && char.IsHighSurrogate(add[^1]))
                {
                    add = add[..^1];
                }
            }
        }

        // Nothing survived the filter or the limit, so no Changed event is sent.
        if (add.Length == 0)
        {
            return;
        }

        var at = CaretIndex;
        Text = Text.Insert(at, add);
        CaretIndex = at + add.Length;
        Changed();
    }

    internal void HandleTyped(int codepoint)
    {
        if (codepoint < 32 || codepoint == 127)
        {
            return;
        }

        // Code points above 0xFFFF become two chars here.
        InsertText(char.ConvertFromUtf32(codepoint));
    }

    internal void HandleKey(Key key)
    {
        var at = CaretIndex;
        switch (key)
        {
            case Key.Backspace when Editable && at > 0:
            {
                // Removes both halves of a surrogate pair, since deleting one would leave invalid
                // text.
                var n = at >= 2 && char.IsLowSurrogate(Text[at - 1]) && char.IsHighSurrogate(Text[at - 2]) ? 2 : 1;
                Text = Text.Remove(at - n, n);
                CaretIndex = at - n;
                Changed();
                break;
            }

            case Key.Delete when Editable && at < Text.Length:
            {
                var n = at + 1 < Text.Length && char.IsHighSurrogate(Text[at]) ? 2 : 1;
                Text = Text.Remove(at, n);
                CaretIndex = at;
                Changed();
                break;
            }

            case Key.Left:
                // At index 0 this yields -1, which the setter clamps to 0; Right relies on the
                // same clamp at the end.
                CaretIndex = at - (at >= 2 && char.IsLowSurrogate(Text[at - 1]) ? 2 : 1);
                break;
            case Key.Right:
                CaretIndex = at + (at + 1 < Text.Length && char.IsHighSurrogate(Text[at]) ? 2 : 1);
                break;
            case Key.Home:
                CaretIndex = 0;
                break;
            case Key.End:
                CaretIndex = Text.Length;
                break;
            // Must precede the unguarded Enter case, which adds a line break under InsertText's
            // checks.
            case Key.Enter when SingleLine:
                DispatchSimple(EventTypes.Submit);
                break;
            case Key.Enter:
                InsertText("\n");
                break;
        }
    }

    /// <summary>Caret position in the node's own coordinates (top of the caret) and its height.</summary>
    public (float X, float Y, float Height) CaretPlacement()
    {
        var lines = Lines;
        var lh = LineHeight;
        var y0 = FirstLineY();
        if (Text.Length == 0 || lines.Count == 0)
        {
            var w = Text.Length == 0 ? 0f : 0f;
            var x = Align switch
            {
                TextAlign.Center => Width / 2f,
                TextAlign.Right => Width,
                _ => w,
            };
            return (x, Text.Length == 0 ? (Height - (lh - LineSpacing)) / 2f : y0, lh - LineSpacing);
        }

        var at = CaretIndex;
        // Falls back to the last line when the caret lies beyond every line's end.
        var li = lines.Count - 1;
        for (var i = 0; i < lines.Count; i++)
        {
            // A caret at a line's end stays on that line. With lines at 0 (length 5) and 6 (length
            // 4), index 5 is on the first and 6 on the second.
            if (at <= lines[i].Start + lines[i].Length)
            {
                li = i;
                break;
            }
        }

        var line = lines[li];
        return (LineX(line) + MeasurePrefix(line, at - line.Start), y0 + (li * lh), lh - LineSpacing);
    }

    internal override void Update(float dt) => blink += dt;

    internal override void OnInternalEvent(string type, EventContext context)
    {
        if (type == EventTypes.TouchBegin && Editable)
        {
            Root?.SetFocus(this);
            // The caret goes to the end wherever the tap landed.
            CaretIndex = Text.Length;
        }
    }

    internal override void Emit(DrawListBuilder builder, in DrawState state)
    {
        base.Emit(builder, state);
        if (CaretVisible)
        {
            var (x, y, h) = CaretPlacement();
            builder.AddCaret(state, x, y, h, CaretColor);
        }
    }

    /// <summary>
    /// Null until OnSubmit is first read, in which case DispatchDirect returns without sending
    /// anything.
    /// </summary>
    internal override EventListener? GetListener(string type) => type == EventTypes.Submit ? submit : base.GetListener(type);

    private void Changed()
    {
        blink = 0f;
        DispatchSimple(EventTypes.Changed);
    }

    private void DispatchSimple(string type) => UIEvents.DispatchDirect(this, type);
}
