using System.Numerics;
using Brawnix.Engine.Mathematics;
using Brawnix.Engine.Rendering;
using Brawnix.Engine.Scene;

namespace Brawnix.game.stage;

/// <summary>
/// A number drawn with 3D glyphs: copies of the templates under "originNumber" (one per character)
/// laid out centred under "showNumber". Copies are kept per character and reused, so a label that
/// changes with every lift does not create objects each time.
/// </summary>
public sealed class CustomNumberScript : Behaviour
{
    public float numberWidth = 0.23f;
    public float xGap = 0.02f;
    public Color numberColor = Color.White;
    public float fontScale = 1f;
    public Dictionary<string, GameObject> originNumberObjectDict = new(StringComparer.Ordinal);

    private readonly List<GameObject> shown = [];
    private readonly Dictionary<char, Stack<GameObject>> spare = [];
    private readonly Dictionary<char, GameObject> byChar = [];
    private Transform? showNumber;
    private Transform? plate;
    private Transform? plateMiddle;
    private Transform? plateLeft;
    private Transform? plateRight;
    private bool forceRedraw = true;

    // The value and the value drawn, as characters: a label that follows every lift is set without a string.
    private const int Room = 16;
    private char[] value = Zero();
    private int valueLength = 1;
    private string? valueText = "0";
    private char[] drawn = Zero();
    private int drawnLength = 1;

    /// <summary>The characters to draw; setting it is <see cref="setNumber"/>.</summary>
    public string numberValue
    {
        get => valueText ??= new string(value, 0, valueLength);
        set
        {
            setNumber((value ?? "").AsSpan());
            valueText = value ?? "";
        }
    }

    /// <summary>The characters drawn now.</summary>
    public string lastShowNumberValue => new(drawn, 0, drawnLength);

    /// <summary>Sets the characters to draw from the next frame on.</summary>
    public void setNumber(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(value.AsSpan(0, valueLength)))
        {
            return;
        }

        copyInto(ref value, text);
        valueLength = text.Length;
        valueText = null;
    }

    /// <summary>Draws the value again at the next frame even if it did not change (after a colour change, say).</summary>
    public void refresh() => forceRedraw = true;

    public void resetNumber()
    {
        numberValue = "0";
        copyInto(ref drawn, "0");
        drawnLength = 1;
        removeGlyphs();
        fitPlate(0);
    }

    /// <summary>Glyphs drawn now (for checks and tools).</summary>
    public int shownGlyphCount => shown.Count;

    protected override void Awake()
    {
        showNumber = Transform.Find("showNumber");
        plate = Transform.Find("plate");
        plateMiddle = plate?.Find("middle");
        plateLeft = plate?.Find("left");
        plateRight = plate?.Find("right");
        originNumberObjectDict.Clear();
        byChar.Clear();
        if (Transform.Find("originNumber") is { } origin)
        {
            foreach (var child in origin.Children)
            {
                originNumberObjectDict[child.Name] = child.GameObject;
                if (child.Name.Length == 1)
                {
                    byChar[child.Name[0]] = child.GameObject;
                }
            }
        }
    }

    protected override void Update()
    {
        if (originNumberObjectDict.Count == 0)
        {
            if (shown.Count > 0)
            {
                removeGlyphs();
                fitPlate(0);
            }

            return;
        }

        var text = this.value.AsSpan(0, valueLength);
        if (!forceRedraw && text.SequenceEqual(drawn.AsSpan(0, drawnLength)))
        {
            return;
        }

        forceRedraw = false;
        copyInto(ref drawn, text);
        drawnLength = text.Length;
        removeGlyphs();
        if (showNumber == null)
        {
            return;
        }

        showNumber.LocalScale = new Vector3(fontScale);
        var n = text.Length;
        var w = numberWidth;
        var g = xGap;
        var left = (w / 2) - (((w * n) + (g * (n - 1))) / 2);
        for (var j = 0; j < n; j++)
        {
            var glyph = take(text[j]);
            if (glyph == null)
            {
                continue;
            }

            glyph.Transform.LocalPosition = new Vector3(left + (j * (w + g)), 0, 0);
            shown.Add(glyph);
        }

        fitPlate(n == 0 ? 0 : (w * n) + (g * (n - 1)));
    }

    /// <summary>An optional "plate" behind the digits: its middle stretched to the text, its ends moved out to meet it.</summary>
    private void fitPlate(float width)
    {
        if (plate == null)
        {
            return;
        }

        plate.GameObject.SetActive(width > 0);
        plate.LocalScale = new Vector3(fontScale);
        if (plateMiddle != null)
        {
            plateMiddle.LocalScale = new Vector3(width, 1, 1);
        }

        if (plateLeft != null)
        {
            plateLeft.LocalPosition = new Vector3(-width / 2, 0, 0);
        }

        if (plateRight != null)
        {
            plateRight.LocalPosition = new Vector3(width / 2, 0, 0);
        }
    }

    protected override void OnDestroy() => removeGlyphs();

    /// <summary>Makes spare copies until each character has <paramref name="perCharacter"/> of them.</summary>
    public void reserve(int perCharacter)
    {
        if (showNumber == null)
        {
            return;
        }

        foreach (var (c, template) in byChar)
        {
            if (!spare.TryGetValue(c, out var stack))
            {
                stack = new Stack<GameObject>(perCharacter);
                spare[c] = stack;
            }

            while (stack.Count < perCharacter)
            {
                var copy = GameObject.World!.Instantiate(template, showNumber);
                copy.Name = template.Name;
                copy.SetActive(false);
                stack.Push(copy);
            }
        }
    }

    // A copy made from a template draws its own value.
    protected override void OnCloned()
    {
        value = (char[])value.Clone();
        drawn = (char[])drawn.Clone();
    }

    // Room for any height marker: a label never grows its buffers while playing.
    private static char[] Zero()
    {
        var buffer = new char[Room];
        buffer[0] = '0';
        return buffer;
    }

    private static void copyInto(ref char[] buffer, ReadOnlySpan<char> text)
    {
        if (buffer.Length < text.Length)
        {
            buffer = new char[Math.Max(text.Length, buffer.Length * 2)];
        }

        text.CopyTo(buffer);
    }

    private GameObject? take(char c)
    {
        if (spare.TryGetValue(c, out var stack) && stack.Count > 0)
        {
            var reused = stack.Pop();
            if (reused.Exists)
            {
                reused.SetActive(true);
                tint(reused);
                return reused;
            }
        }

        if (!byChar.TryGetValue(c, out var template) && !originNumberObjectDict.TryGetValue(c.ToString(), out template))
        {
            return null;
        }

        var copy = GameObject.World!.Instantiate(template, showNumber);
        copy.Name = template.Name;
        copy.SetActive(true);
        tint(copy);
        return copy;
    }

    private void tint(GameObject glyph)
    {
        var r = glyph.GetComponent<MeshRenderer>();
        if (r != null)
        {
            r.Tint = numberColor;
        }
    }

    private void removeGlyphs()
    {
        foreach (var glyph in shown)
        {
            if (!glyph.Exists || glyph.Name.Length != 1)
            {
                continue;
            }

            glyph.SetActive(false);
            var c = glyph.Name[0];
            if (!spare.TryGetValue(c, out var stack))
            {
                stack = new Stack<GameObject>();
                spare[c] = stack;
            }

            stack.Push(glyph);
        }

        shown.Clear();
    }
}
