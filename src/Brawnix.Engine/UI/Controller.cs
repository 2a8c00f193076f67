namespace Brawnix.Engine.UI;

/// <summary>Named pages of a component; switching the page drives the children's visibility, position and looks (their gears).</summary>
public sealed class Controller
{
    private readonly List<string> pages = [];
    private int selectedIndex;

    public Controller(string name, IEnumerable<string> pageNames)
    {
        Name = name;
        pages.AddRange(pageNames);
    }

    public string Name { get; }

    public GComponent? Owner { get; internal set; }

    public IReadOnlyList<string> Pages => pages;

    public int PageCount => pages.Count;

    public int PreviousIndex { get; private set; } = -1;

    /// <summary>Runs after every page change (not when setting the page it already has).</summary>
    public event Action<Controller>? Changed;

    public int SelectedIndex
    {
        get => selectedIndex;
        set
        {
            if (value < 0 || value >= pages.Count || value == selectedIndex)
            {
                return;
            }

            PreviousIndex = selectedIndex;
            selectedIndex = value;
            Owner?.ApplyController(this);
            Changed?.Invoke(this);
        }
    }

    public string SelectedPage
    {
        get => pages.Count == 0 ? "" : pages[selectedIndex];
        set
        {
            var i = pages.IndexOf(value);
            if (i >= 0)
            {
                SelectedIndex = i;
            }
        }
    }

    public int IndexOf(string page) => pages.IndexOf(page);

    public bool HasPage(string page) => pages.Contains(page);

    /// <summary>Sets the page without telling listeners (initial state).</summary>
    public void SetSelectedIndexQuiet(int value)
    {
        if (value >= 0 && value < pages.Count)
        {
            PreviousIndex = selectedIndex;
            selectedIndex = value;
            Owner?.ApplyController(this);
        }
    }
}

/// <summary>Shown only on some pages of a controller.</summary>
internal sealed class GearDisplay(string controller, HashSet<int> pages)
{
    public string ControllerName { get; } = controller;

    public void Apply(GObject node, Controller c)
    {
        if (c.Name == ControllerName)
        {
            node.GearHidden = !pages.Contains(c.SelectedIndex);
        }
    }
}

/// <summary>A position per page; pages without one use the authored position.</summary>
internal sealed class GearXY(string controller, Dictionary<int, System.Numerics.Vector2> values, System.Numerics.Vector2 fallback)
{
    public void Apply(GObject node, Controller c)
    {
        if (c.Name == controller)
        {
            node.Position = values.TryGetValue(c.SelectedIndex, out var v) ? v : fallback;
        }
    }
}

/// <summary>Alpha and grey per page.</summary>
internal sealed class GearLook(string controller, Dictionary<int, (float Alpha, bool Grey)> values, float fallbackAlpha, bool fallbackGrey)
{
    public void Apply(GObject node, Controller c)
    {
        if (c.Name != controller)
        {
            return;
        }

        var (alpha, grey) = values.TryGetValue(c.SelectedIndex, out var v) ? v : (fallbackAlpha, fallbackGrey);
        node.Alpha = alpha;
        node.Grayed = grey;
    }
}
