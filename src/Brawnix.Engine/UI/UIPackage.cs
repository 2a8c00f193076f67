/*
 * Loads UI packages from JSON and turns their items into trees of nodes on request. Loading checks
 * and parses the text, reads the item list into PackageItem entries and registers the package by
 * name in a table shared by the whole process. Building happens later: CreateObject starts
 * BuildComponent, which goes through AddChildren and BuildNode and back into BuildComponent for
 * nested components, reading the JSON elements the items still hold. Each component is put
 * together in a fixed order: controllers, children with their gears, extension settings,
 * transitions, then initial pages. The small readers at the end supply defaults for missing or
 * mistyped values.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Mathematics;
using Brawnix.Engine.Tweens;

namespace Brawnix.Engine.UI;

/// <summary>
/// ReadItems picks Image for the exact type text "image" and Component for anything else, so a
/// misspelt type is built as a component.
/// </summary>
public enum PackageItemType
{
    Component,
    Image,
}

/// <summary>One item of a package: a component description or an image.</summary>
public sealed class PackageItem
{
    /// <summary>
    /// The element is stored as it is, not copied, so it stays readable just as long as the owner's
    /// JsonDocument is open.
    /// </summary>
    internal PackageItem(UIPackage owner, string name, PackageItemType type, JsonElement json)
    {
        Owner = owner;
        Name = name;
        Type = type;
        Json = json;
    }

    public UIPackage Owner { get; }

    public string Name { get; }

    public PackageItemType Type { get; }

    /// <summary>
    /// Composed from the two names on each read. UIObjectFactory looks registered classes up by
    /// this exact text, with case taken into account.
    /// </summary>
    public string Url => $"ui://{Owner.Name}/{Name}";

    /// <summary>Component items: "Component", "Button", "ProgressBar", "Slider", "List".</summary>
    public string Extension { get; internal set; } = "Component";

    public float Width { get; internal set; }

    public float Height { get; internal set; }

    /// <summary>
    /// Set for an image item that has a "shapes" entry. An image may have this, a texture, both or
    /// neither.
    /// </summary>
    public VectorDrawing? Drawing { get; internal set; }

    /// <summary>
    /// Set while the package loads, from the image item's "file" entry; stays null when the package
    /// has no folder or the file was not found.
    /// </summary>
    public UITexture? Texture { get; internal set; }

    /// <summary>
    /// A view into the owner's document. Reading it after the package was removed throws
    /// ObjectDisposedException, which is an InvalidOperationException, so CreateObject logs it and
    /// returns null.
    /// </summary>
    internal JsonElement Json { get; }
}

/// <summary>
/// A UI package: a JSON description file ("&lt;pkg&gt;_fui.bytes") of components and images, loaded
/// once and looked up by name. Missing packages, missing items and broken descriptions are logged
/// and give none; nothing throws to the caller.
/// </summary>
public sealed class UIPackage
{
    public const string FileSuffix = "_fui.bytes";

    /// <summary>
    /// Keyed by the "name" inside the description, not by file name, and case-sensitive.
    /// </summary>
    private static readonly ConcurrentDictionary<string, UIPackage> Packages = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PackageItem> items = new(StringComparer.Ordinal);
    /// <summary>
    /// Kept open for the life of the package, because components are built from its elements long
    /// after loading. RemovePackage disposes it.
    /// </summary>
    private readonly JsonDocument document;

    private UIPackage(string name, string? directory, JsonDocument document)
    {
        Name = name;
        Directory = directory;
        this.document = document;
    }

    public string Name { get; }

    /// <summary>Folder of the description file (image files are looked up next to it).</summary>
    public string? Directory { get; }

    public IReadOnlyCollection<PackageItem> Items => items.Values;

    /// <summary>
    /// The Values property of ConcurrentDictionary hands out a read-only copy, which is why the
    /// cast holds and why the result does not follow later additions or removals.
    /// </summary>
    public static IReadOnlyCollection<UIPackage> All => (IReadOnlyCollection<UIPackage>)Packages.Values;

    /// <summary>
    /// Loads a package from "&lt;path&gt;_fui.bytes" (or the file itself when <paramref name="path"/> already ends so).
    /// A package loaded before is returned again.
    /// </summary>
    public static UIPackage? AddPackage(string path)
    {
        // Both forms lead to the same file: "ui/Main" and "ui/Main_fui.bytes" each give
        // "ui/Main_fui.bytes".
        var file = path.EndsWith(FileSuffix, StringComparison.Ordinal) ? path : path + FileSuffix;
        if (!File.Exists(file))
        {
            Log.Warning($"UI package not found: {file}");
            return null;
        }

        try
        {
            // The folder comes from the full path, so a relative path still yields an absolute
            // folder for finding image files. Those files are read during this call as well, so an
            // IOException from one of them also ends in the catch below.
            return AddPackageFromJson(File.ReadAllText(file), Path.GetDirectoryName(Path.GetFullPath(file)));
        }
        catch (IOException e)
        {
            Log.Warning($"UI package unreadable: {file}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Registers a package from JSON text. Without a directory, the "file" entries of image items
    /// are skipped without a warning. Returns null after a warning when the text, the name or the
    /// item list is unusable.
    /// </summary>
    public static UIPackage? AddPackageFromJson(string json, string? directory = null)
    {
        // The description is read member by member; an escaped lone surrogate would throw mid-way.
        if (!Json.JsonMapper.IsValidText(json, out var invalid))
        {
            Log.Warning($"UI package description is not valid JSON: {invalid}");
            return null;
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            Log.Warning($"UI package description is not valid JSON: {e.Message}");
            return null;
        }

        var root = doc.RootElement;
        // The kind is checked first because TryGetProperty throws on anything but an object, for
        // example when the text is a bare array.
        var name = root.ValueKind == JsonValueKind.Object ? Str(root, "name") : "";
        if (name.Length == 0)
        {
            Log.Warning("UI package description has no name");
            doc.Dispose();
            return null;
        }

        // The first package of a name wins: the new text and directory are dropped, even if they
        // differ from what was loaded before. To replace a package, remove it first.
        if (Packages.TryGetValue(name, out var existing))
        {
            doc.Dispose();
            return existing;
        }

        var pkg = new UIPackage(name, directory, doc);
        try
        {
            // Items are read before the package is registered, so other callers cannot look up a
            // half-read one. An entry that is not an object makes the readers throw, which rejects
            // the whole package.
            pkg.ReadItems(root);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or KeyNotFoundException or JsonException)
        {
            Log.Warning($"UI package {name} has a broken item list: {e.Message}");
            doc.Dispose();
            return null;
        }

        // Two threads can both miss the lookup above, so GetOrAdd settles which package stays.
        // Both callers get the registered one, and PackageAdded is raised just by the thread whose
        // package was stored.
        var added = Packages.GetOrAdd(name, pkg);
        if (added == pkg)
        {
            UIConfig.PackageAdded?.Invoke(pkg);
        }

        return added;
    }

    public static UIPackage? GetByName(string name) => Packages.TryGetValue(name, out var p) ? p : null;

    /// <summary>
    /// Takes the package out of the table before closing its document, so new lookups by name stop
    /// finding it first. Its component items cannot be built afterwards, even through a PackageItem
    /// the caller kept.
    /// </summary>
    public static bool RemovePackage(string name)
    {
        if (Packages.TryRemove(name, out var p))
        {
            p.document.Dispose();
            return true;
        }

        return false;
    }

    public static void RemoveAllPackages()
    {
        // Keys is a copy taken at the start, so removing entries inside the loop does not disturb
        // it.
        foreach (var name in Packages.Keys)
        {
            RemovePackage(name);
        }
    }

    /// <summary>Splits "ui://package/item"; false for anything else.</summary>
    public static bool TryParseUrl(string? url, out string package, out string item)
    {
        package = item = "";
        if (url == null || !url.StartsWith("ui://", StringComparison.Ordinal))
        {
            return false;
        }

        var rest = url.AsSpan(5);
        var slash = rest.IndexOf('/');
        if (slash <= 0 || slash == rest.Length - 1)
        {
            return false;
        }

        package = rest[..slash].ToString();
        item = rest[(slash + 1)..].ToString();
        return true;
    }

    public static PackageItem? GetItemByUrl(string? url) =>
        TryParseUrl(url, out var p, out var i) && GetByName(p) is { } pkg ? pkg.GetItem(i) : null;

    /// <summary>Builds the item a URL names; none (and a warning) when package or item is missing.</summary>
    public static GObject? CreateObjectFromUrl(string url)
    {
        var item = GetItemByUrl(url);
        if (item == null)
        {
            Log.Warning($"UI item not found: {url}");
            return null;
        }

        return item.Owner.CreateObject(item);
    }

    public static GObject? CreateObject(string package, string item) => CreateObjectFromUrl($"ui://{package}/{item}");

    public PackageItem? GetItem(string name) => items.TryGetValue(name, out var i) ? i : null;

    /// <summary>
    /// Returns null without a warning when the item does not exist, unlike CreateObjectFromUrl.
    /// </summary>
    public GObject? CreateObject(string itemName) => GetItem(itemName) is { } item ? CreateObject(item) : null;

    /// <summary>
    /// A copy of an item built from the toolkit's own classes only (no registered game class, no
    /// game loader): for drawing it once while loading, never for showing.
    /// </summary>
    public GObject? CreatePlainObject(PackageItem item)
    {
        // The earlier value is put back in the finally block, so nested calls and failed builds
        // leave the flag as they found it. It is kept per thread, so builds running on other
        // threads still use the game's classes.
        var was = UIObjectFactory.Plain;
        UIObjectFactory.Plain = true;
        try
        {
            return CreateObject(item);
        }
        finally
        {
            UIObjectFactory.Plain = was;
        }
    }

    /// <summary>
    /// The point where build errors stop. Elements of the wrong kind, missing required properties
    /// and too short arrays throw from deep inside the recursion, and one such error discards the
    /// whole tree instead of a single node.
    /// </summary>
    public GObject? CreateObject(PackageItem item)
    {
        try
        {
            return item.Type == PackageItemType.Component ? BuildComponent(item, 0) : BuildImageNode(item);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or KeyNotFoundException or ArgumentException or IndexOutOfRangeException)
        {
            Log.Error($"UI item {item.Url} could not be built: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// A description without an "items" array is accepted and gives a package with no items.
    /// Entries without a name are skipped, since nothing could look them up.
    /// </summary>
    private void ReadItems(JsonElement root)
    {
        if (!root.TryGetProperty("items", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            return;
        }

        foreach (var it in list.EnumerateArray())
        {
            var name = Str(it, "name");
            var type = Str(it, "type", "component");
            if (name.Length == 0)
            {
                continue;
            }

            var item = new PackageItem(this, name, type == "image" ? PackageItemType.Image : PackageItemType.Component, it)
            {
                Extension = Str(it, "extension", "Component"),
                Width = Num(it, "width", 100),
                Height = Num(it, "height", 100),
            };
            if (item.Type == PackageItemType.Image)
            {
                // Shapes are read here, at load time, so later nodes share one drawing per item.
                // Width and height are already set above and give the drawing its size.
                if (it.TryGetProperty("shapes", out var shapes))
                {
                    item.Drawing = new VectorDrawing(item.Width, item.Height, ReadShapes(shapes));
                }

                var file = Str(it, "file");
                if (file.Length > 0 && Directory != null)
                {
                    // Item files stay inside the package folder.
                    var full = Path.GetFullPath(Path.Combine(Directory, file));
                    if (full.StartsWith(Directory, StringComparison.Ordinal) && File.Exists(full))
                    {
                        item.Texture = UITexture.FromEncoded(File.ReadAllBytes(full), Path.GetExtension(full));
                    }
                    else
                    {
                        Log.Warning($"UI package {Name}: image file missing: {file}");
                    }
                }
            }

            // A repeated name replaces the earlier item, so the last entry in the file counts.
            items[name] = item;
        }
    }

    private static List<Shape> ReadShapes(JsonElement shapes)
    {
        var list = new List<Shape>();
        if (shapes.ValueKind != JsonValueKind.Array)
        {
            return list;
        }

        foreach (var s in shapes.EnumerateArray())
        {
            var shape = new Shape
            {
                X = Num(s, "x"),
                Y = Num(s, "y"),
                Width = Num(s, "width"),
                Height = Num(s, "height"),
            };
            ReadShapeStyle(s, shape);
            list.Add(shape);
        }

        return list;
    }

    /// <summary>
    /// Reads one shape's look, both for the shapes of an image item and for "graph" nodes, whose
    /// style keys sit directly on the node. A missing "shape" means a rectangle, while an unknown
    /// one gives ShapeKind.None.
    /// </summary>
    private static void ReadShapeStyle(JsonElement s, Shape shape)
    {
        shape.Kind = Str(s, "shape", "rect") switch
        {
            "rect" => ShapeKind.Rect,
            "roundRect" => ShapeKind.RoundRect,
            "ellipse" or "circle" => ShapeKind.Ellipse,
            "polygon" => ShapeKind.Polygon,
            _ => ShapeKind.None,
        };
        shape.Radius = Num(s, "radius");
        shape.Fill = Col(s, "fill", Color.White);
        // Fill2 is touched just when the key exists, so a shape without it keeps the class's own
        // default. A value that is no valid color falls back to the first fill.
        if (s.TryGetProperty("fill2", out _))
        {
            shape.Fill2 = Col(s, "fill2", shape.Fill);
        }

        shape.LineSize = Num(s, "lineSize");
        shape.LineColor = Col(s, "line", Color.Black);
        shape.EdgeSize = Num(s, "edge");
        shape.EdgeColor = Col(s, "edgeColor", Color.Black);
        // An empty object is enough to turn the shadow on: it gives black with alpha 64, offset
        // (0, 4) and blur 8.
        if (s.TryGetProperty("shadow", out var sh) && sh.ValueKind == JsonValueKind.Object)
        {
            shape.ShadowColor = Col(sh, "color", new Color(0, 0, 0, 64));
            shape.ShadowOffset = new Vector2(Num(sh, "x", 0), Num(sh, "y", 4));
            shape.ShadowBlur = Num(sh, "blur", 8);
        }

        if (s.TryGetProperty("points", out var pts) && pts.ValueKind == JsonValueKind.Array)
        {
            var arr = new List<Vector2>();
            foreach (var p in pts.EnumerateArray())
            {
                // Each point is an array of two numbers, such as [10, 20]; further numbers in it
                // are ignored.
                arr.Add(new Vector2(p[0].GetSingle(), p[1].GetSingle()));
            }

            shape.Points = [.. arr];
        }
    }

    private GObject BuildImageNode(PackageItem item)
    {
        var img = new GImage { Drawing = item.Drawing, Texture = item.Texture, Name = item.Name, PackageItem = item, ResourceUrl = item.Url };
        img.SetSize(item.Width, item.Height);
        img.SourceSize = new Vector2(item.Width, item.Height);
        return img;
    }

    private GComponent BuildComponent(PackageItem item, int depth)
    {
        // Counts references from component to component; groups pass the same depth on. The
        // outermost component has depth 0 and 32 is still allowed, so an item that contains itself
        // throws at its 34th build attempt, and CreateObject then returns null for the whole tree.
        if (depth > 32)
        {
            throw new InvalidOperationException("components nest too deep (a component contains itself?)");
        }

        var j = item.Json;
        var com = UIObjectFactory.NewComponent(item);
        com.PackageItem = item;
        com.ResourceUrl = item.Url;
        com.Name = item.Name;
        com.SetSize(item.Width, item.Height);
        com.SourceSize = new Vector2(item.Width, item.Height);
        if (j.TryGetProperty("opaque", out var op))
        {
            com.Opaque = op.GetBoolean();
        }

        // A missing, "visible" or unknown value keeps what the created class already set, so a
        // registered class can bring its own default.
        com.Overflow = Str(j, "overflow", "visible") switch
        {
            "hidden" => Overflow.Hidden,
            "scroll" => Overflow.Scroll,
            _ => com.Overflow,
        };

        // Controllers must exist before the children, because gears and related buttons look them
        // up by name while the children are added.
        if (j.TryGetProperty("controllers", out var ctrls) && ctrls.ValueKind == JsonValueKind.Array)
        {
            foreach (var c in ctrls.EnumerateArray())
            {
                var pages = new List<string>();
                if (c.TryGetProperty("pages", out var ps))
                {
                    foreach (var p in ps.EnumerateArray())
                    {
                        pages.Add(p.GetString() ?? "");
                    }
                }

                com.AddController(new Controller(Str(c, "name"), pages));
            }
        }

        if (j.TryGetProperty("children", out var kids) && kids.ValueKind == JsonValueKind.Array)
        {
            AddChildren(com, com, kids, depth);
        }

        ReadExtension(com, j);
        if (j.TryGetProperty("transitions", out var trans) && trans.ValueKind == JsonValueKind.Array)
        {
            foreach (var t in trans.EnumerateArray())
            {
                com.AddTransition(ReadTransition(t));
            }
        }

        // Controllers take their initial pages once every child and its gears exist.
        if (j.TryGetProperty("controllers", out ctrls) && ctrls.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var c in ctrls.EnumerateArray())
            {
                // JSON entries and controllers are paired by position. This relies on the
                // controllers having been added above, in the same order, to a component that had
                // none of its own.
                var ctrl = com.Controllers[i++];
                // "selected" may be a page name or a number, and page 0 is used when it is
                // missing. A negative index is raised to 0 on the next line, so -1 selects the
                // first page.
                var sel = c.TryGetProperty("selected", out var s) ? (s.ValueKind == JsonValueKind.String ? ctrl.IndexOf(s.GetString()!) : s.GetInt32()) : 0;
                ctrl.SetSelectedIndexQuiet(Math.Max(0, sel));
                com.ApplyController(ctrl);
            }
        }

        // By now the children, controllers, extension settings, transitions and starting pages are
        // in place. Calling it earlier would hand a half-built component to the class.
        com.ConstructFromResource();
        // Automatic transitions start just when an engine runtime exists. A nested component
        // reaches this point before it is added to its parent, and before the overrides of its
        // instance are read.
        if (Runtime.EngineRuntime.Current != null)
        {
            foreach (var t in com.Transitions)
            {
                if (t.AutoPlay)
                {
                    t.Play(null, t.AutoPlayTimes);
                }
            }
        }

        return com;
    }

    /// <summary>
    /// The owner is the component whose controllers drive the gears; the container is where the
    /// nodes are added. They differ inside a group: its members go into the group but still follow
    /// the controllers of the enclosing component.
    /// </summary>
    private void AddChildren(GComponent owner, GComponent container, JsonElement kids, int depth)
    {
        foreach (var def in kids.EnumerateArray())
        {
            var node = BuildNode(def, depth);
            // An unknown node type or a missing component drops this one child, already logged by
            // BuildNode, and the siblings are still built.
            if (node == null)
            {
                continue;
            }

            container.AddChild(node);
            // Must follow BuildNode, since the gears store the node's position, alpha and grey
            // state as read from its definition.
            ReadGears(owner, node, def);
            if (node is GButton button && Str(def, "relatedController") is { Length: > 0 } rc)
            {
                button.SetRelatedController(owner.GetController(rc), Str(def, "relatedPage"));
            }
            if (node is GGroup group && def.TryGetProperty("children", out var members))
            {
                AddChildren(owner, group, members, depth);
                // A group without a width of its own is sized from its members, which is possible
                // just after they were added. A given width keeps the size set by ReadCommon.
                if (!def.TryGetProperty("width", out _))
                {
                    group.FitToMembers();
                }
            }
        }
    }

    /// <summary>
    /// Builds one child in steps that rest on each other: type-specific settings, common
    /// properties, list rows, instance overrides and, for a loader, its URL. Null means the child
    /// is left out.
    /// </summary>
    private GObject? BuildNode(JsonElement d, int depth)
    {
        var type = Str(d, "type", "graph");
        GObject node;
        switch (type)
        {
            case "graph":
            {
                var g = new GGraph();
                ReadShapeStyle(d, g.Shape);
                node = g;
                break;
            }

            case "text":
            case "input":
            {
                var t = type == "input" ? new GTextInput() : new GTextField();
                ReadText(t, d);
                node = t;
                break;
            }

            case "image":
            {
                var src = Str(d, "src");
                var item = ResolveItem(src);
                // A missing image still gives an empty node, so its name, place and gears stay
                // usable, whereas a missing component gives no node at all.
                var img = new GImage { Drawing = item?.Drawing, Texture = item?.Texture };
                if (item == null)
                {
                    Log.Warning($"UI package {Name}: image {src} not found");
                }
                else
                {
                    // This is a starting size; a "width" or "height" in the node definition
                    // replaces it in ReadCommon.
                    img.SetSize(item.Width, item.Height);
                }

                img.Color = Col(d, "color", Color.White);
                node = img;
                break;
            }

            case "loader":
            {
                var l = UIObjectFactory.NewLoader();
                l.Fill = Str(d, "fill", "scale") switch
                {
                    "none" => LoaderFill.None,
                    "scaleFree" => LoaderFill.ScaleFree,
                    "scaleNoBorder" => LoaderFill.ScaleNoBorder,
                    _ => LoaderFill.Scale,
                };
                l.Color = Col(d, "color", Color.White);
                node = l;
                break;
            }

            case "list":
            {
                var list = new GList
                {
                    DefaultItem = ResolveUrl(Str(d, "defaultItem")),
                    Columns = (int)Num(d, "columns", 1),
                    LineGap = Num(d, "lineGap"),
                    ColumnGap = Num(d, "columnGap"),
                    Padding = Num(d, "padding"),
                };
                node = list;
                break;
            }

            case "group":
                node = new GGroup();
                break;
            case "component":
            {
                var src = Str(d, "src");
                var item = ResolveItem(src);
                if (item == null || item.Type != PackageItemType.Component)
                {
                    Log.Warning($"UI package {Name}: component {src} not found");
                    return null;
                }

                // The item's own package builds it, because short names inside it refer to that
                // package. Going to BuildComponent directly rather than CreateObject keeps the
                // depth count running and lets errors reach the outermost caller.
                node = item.Owner.BuildComponent(item, depth + 1);
                break;
            }

            default:
                Log.Warning($"UI package {Name}: unknown node type '{type}'");
                return null;
        }

        ReadCommon(node, d);
        // Rows are made after ReadCommon, when the list has its final size. A number for "items"
        // sets just the row count; an array adds one row per entry and applies that entry's
        // overrides to it. The Relayout comes after the overrides, which may have changed the
        // rows.
        if (node is GList gl)
        {
            if (d.TryGetProperty("items", out var its))
            {
                if (its.ValueKind == JsonValueKind.Number)
                {
                    gl.NumItems = its.GetInt32();
                }
                else if (its.ValueKind == JsonValueKind.Array)
                {
                    foreach (var it in its.EnumerateArray())
                    {
                        var o = gl.AddItemFromPool();
                        if (o != null)
                        {
                            ReadInstanceOverrides(o, it);
                        }
                    }
                }
            }

            gl.Relayout();
        }

        ReadInstanceOverrides(node, d);
        if (node is GLoader loader && Str(d, "url") is { Length: > 0 } url)
        {
            // Set last, when size, fill mode, color and the other properties already hold their
            // final values.
            loader.Url = ResolveUrl(url);
        }

        return node;
    }

    /// <summary>
    /// Applies what every node type shares. Most missing keys keep the node's present value, so
    /// defaults from the class or the package item survive. Width, height and the entries of the
    /// pivot and scale arrays must be numbers, or the build fails.
    /// </summary>
    private static void ReadCommon(GObject node, JsonElement d)
    {
        if (d.TryGetProperty("name", out var n))
        {
            node.Name = n.GetString() ?? "";
        }

        var w = d.TryGetProperty("width", out var wv) ? wv.GetSingle() : node.Width;
        var h = d.TryGetProperty("height", out var hv) ? hv.GetSingle() : node.Height;
        node.SetSize(w, h);
        // A nested component already has the size of its item here. One designed at 100 by 100 and
        // placed with width 200 gets width 200 but keeps 100 by 100 as its source size. Other
        // nodes take their first size as the source.
        if (node.SourceSize == Vector2.Zero)
        {
            node.SourceSize = new Vector2(w, h);
        }

        if (d.TryGetProperty("pivot", out var pv) && pv.ValueKind == JsonValueKind.Array)
        {
            node.SetPivot(pv[0].GetSingle(), pv[1].GetSingle(), Bool(d, "anchor", false));
        }

        node.SetPosition(Num(d, "x", node.X), Num(d, "y", node.Y));
        if (d.TryGetProperty("scale", out var sc) && sc.ValueKind == JsonValueKind.Array)
        {
            node.SetScale(sc[0].GetSingle(), sc[1].GetSingle());
        }

        node.Rotation = Num(d, "rotation", node.Rotation);
        node.Alpha = Num(d, "alpha", node.Alpha);
        node.Grayed = Bool(d, "grey", node.Grayed);
        node.Visible = Bool(d, "visible", node.Visible);
        node.Touchable = Bool(d, "touchable", node.Touchable);
        if (d.TryGetProperty("clickSound", out var cs))
        {
            node.ClickSound = cs.GetString() ?? "";
        }

        node.ClickInterval = Num(d, "clickInterval", node.ClickInterval);
        // Replaces, for this instance, the value BuildComponent read from the item itself.
        if (node is GComponent com && d.TryGetProperty("opaque", out var op))
        {
            com.Opaque = op.GetBoolean();
        }
    }

    /// <summary>
    /// Applies the values that one use of a component, or one list row, sets on top of its item.
    /// Just the first matching case of the switch runs; a progress bar without "value" goes on to
    /// the "page" case. The icon and texts blocks after it are tested separately.
    /// </summary>
    private void ReadInstanceOverrides(GObject node, JsonElement d)
    {
        switch (node)
        {
            case GButton b:
                if (d.TryGetProperty("title", out var t))
                {
                    b.Title = t.GetString() ?? "";
                }

                if (d.TryGetProperty("icon", out var i))
                {
                    b.Icon = ResolveUrl(i.GetString() ?? "");
                }

                b.Selected = Bool(d, "selected", b.Selected);
                break;
            case GProgressBar p when d.TryGetProperty("value", out var v):
                p.Max = Num(d, "max", (float)p.Max);
                p.Value = v.GetDouble();
                break;
            case GComponent c when d.TryGetProperty("page", out var page) && page.ValueKind == JsonValueKind.Object:
                foreach (var kv in page.EnumerateObject())
                {
                    // A page is given by name or by index. For an unknown controller the ?. skips
                    // the whole call, arguments included, so the second lookup is not reached with
                    // a null result.
                    c.GetController(kv.Name)?.SetSelectedIndexQuiet(kv.Value.ValueKind == JsonValueKind.String ? c.GetController(kv.Name)!.IndexOf(kv.Value.GetString()!) : kv.Value.GetInt32());
                }

                break;
        }

        // Buttons handled "icon" above through their own property. Other components need a child
        // named "icon" that is a loader; without one the value is ignored.
        if (node is GComponent { } holder && node is not GButton && node is not GLoader && d.TryGetProperty("icon", out var icon) && holder.GetChild("icon") is GLoader il)
        {
            il.Url = ResolveUrl(icon.GetString() ?? "");
        }

        // A "texts" object sets the text of named children of an instance (list rows, labels).
        if (node is GComponent com && d.TryGetProperty("texts", out var texts) && texts.ValueKind == JsonValueKind.Object)
        {
            foreach (var kv in texts.EnumerateObject())
            {
                if (com.FindDeep(kv.Name) is GTextField tf)
                {
                    // JSON null clears the text, but a number or boolean makes GetString throw and
                    // fails the build, so numbers have to be written as strings.
                    tf.Text = kv.Value.GetString() ?? "";
                }
            }
        }
    }

    private static void ReadText(GTextField t, JsonElement d)
    {
        t.FontSize = Num(d, "fontSize", UIConfig.DefaultFontSize);
        t.Color = Col(d, "color", Color.Black);
        t.Bold = Bool(d, "bold", false);
        // Input fields are single-line unless told otherwise; plain text keeps the class's own
        // setting.
        t.SingleLine = Bool(d, "singleLine", t is GTextInput || t.SingleLine);
        t.Align = Str(d, "align", "left") switch { "center" => TextAlign.Center, "right" => TextAlign.Right, _ => TextAlign.Left };
        t.VerticalAlign = Str(d, "valign", t is GTextInput ? "middle" : "top") switch { "middle" => VerticalAlign.Middle, "bottom" => VerticalAlign.Bottom, _ => VerticalAlign.Top };
        // Naming a stroke color is enough to get an outline: "stroke" alone gives size 2,
        // "strokeSize": 4 gives 4, and neither gives 0.
        t.StrokeSize = Num(d, "strokeSize", d.TryGetProperty("stroke", out _) ? 2 : 0);
        t.StrokeColor = Col(d, "stroke", Color.Black);
        t.LineSpacing = Num(d, "lineSpacing");
        // Text takes its shadow as an offset array such as [1, 2] with a separate "shadowColor",
        // unlike shapes, which use an object.
        if (d.TryGetProperty("shadow", out var sh) && sh.ValueKind == JsonValueKind.Array)
        {
            t.ShadowOffset = new Vector2(sh[0].GetSingle(), sh[1].GetSingle());
            t.ShadowColor = Col(d, "shadowColor", new Color(0, 0, 0, 80));
        }

        if (t is GTextInput input)
        {
            input.PromptText = Str(d, "prompt");
            input.MaxLength = (int)Num(d, "maxLength");
            input.Password = Bool(d, "password", false);
            input.Editable = Bool(d, "editable", true);
            if (d.TryGetProperty("promptColor", out _))
            {
                input.PromptColor = Col(d, "promptColor", input.PromptColor);
            }
        }

        t.AutoSize = Str(d, "autoSize", "none") switch
        {
            "both" => AutoSizeMode.Both,
            "height" => AutoSizeMode.Height,
            "shrink" => AutoSizeMode.Shrink,
            _ => AutoSizeMode.None,
        };
        // Assigned after font, line and auto-size settings, so whatever the setter derives from
        // them sees the final values.
        t.Text = Str(d, "text");
    }

    /// <summary>
    /// Without a "button" or "progress" object the class keeps its own settings. With one, keys
    /// missing from it are set to the defaults given here, so even an empty object has an effect.
    /// </summary>
    private static void ReadExtension(GComponent com, JsonElement j)
    {
        switch (com)
        {
            case GButton b when j.TryGetProperty("button", out var bj):
                b.Mode = Str(bj, "mode", "common") switch { "check" => ButtonMode.Check, "radio" => ButtonMode.Radio, _ => ButtonMode.Common };
                b.DownEffect = Str(bj, "downEffect", "dark") switch { "none" => ButtonDownEffect.None, "scale" => ButtonDownEffect.Scale, _ => ButtonDownEffect.Dark };
                // The default depends on the effect read just above: 0.92 for "scale", 0.12 for
                // the others. The two lines must keep their order.
                b.DownEffectValue = Num(bj, "downValue", b.DownEffect == ButtonDownEffect.Scale ? 0.92f : 0.12f);
                b.ClickSound = Str(bj, "sound");
                b.ClickInterval = Num(bj, "interval");
                break;
            case GProgressBar p when j.TryGetProperty("progress", out var pj):
                p.TitleType = Str(pj, "titleType", "percent") switch
                {
                    "valueAndMax" => ProgressTitleType.ValueAndMax,
                    "value" => ProgressTitleType.Value,
                    "none" => ProgressTitleType.None,
                    _ => ProgressTitleType.Percent,
                };
                p.Min = Num(pj, "min");
                p.Max = Num(pj, "max", 100);
                p.Value = Num(pj, "value");
                // A slider is a progress bar too, so it takes the settings above and then its own
                // extra one.
                if (p is GSlider s)
                {
                    s.WholeNumbers = Bool(pj, "wholeNumbers", false);
                }

                break;
        }
    }

    /// <summary>
    /// Connects a node to the owner's controllers. A gear that names an unknown controller is
    /// skipped without a warning, but a known controller without the "pages" or "values" entry
    /// throws and fails the build.
    /// </summary>
    private static void ReadGears(GComponent owner, GObject node, JsonElement d)
    {
        if (!d.TryGetProperty("gears", out var g) || g.ValueKind != JsonValueKind.Object)
        {
            return;
        }

        if (g.TryGetProperty("display", out var disp))
        {
            var ctrl = owner.GetController(Str(disp, "controller"));
            if (ctrl != null)
            {
                var pages = new HashSet<int>();
                foreach (var p in disp.GetProperty("pages").EnumerateArray())
                {
                    pages.Add(p.ValueKind == JsonValueKind.String ? ctrl.IndexOf(p.GetString()!) : p.GetInt32());
                }

                node.GearDisplay = new GearDisplay(ctrl.Name, pages);
            }
        }

        if (g.TryGetProperty("xy", out var xy))
        {
            var ctrl = owner.GetController(Str(xy, "controller"));
            if (ctrl != null)
            {
                var values = new Dictionary<int, Vector2>();
                foreach (var kv in xy.GetProperty("values").EnumerateObject())
                {
                    values[PageIndex(ctrl, kv.Name)] = new Vector2(kv.Value[0].GetSingle(), kv.Value[1].GetSingle());
                }

                // The node's present position is passed along with the page values, so it must
                // already be the one from the definition.
                node.GearXY = new GearXY(ctrl.Name, values, node.Position);
            }
        }

        if (g.TryGetProperty("look", out var look))
        {
            var ctrl = owner.GetController(Str(look, "controller"));
            if (ctrl != null)
            {
                var values = new Dictionary<int, (float, bool)>();
                foreach (var kv in look.GetProperty("values").EnumerateObject())
                {
                    // A key left out for a page means alpha 1 and not grey, not the node's own
                    // values; those are passed separately to the gear below.
                    values[PageIndex(ctrl, kv.Name)] = (Num(kv.Value, "alpha", 1), Bool(kv.Value, "grey", false));
                }

                node.GearLook = new GearLook(ctrl.Name, values, node.Alpha, node.Grayed);
            }
        }
    }

    /// <summary>
    /// Page keys in JSON objects are always strings, so a number is tried first: "1" gives index 1,
    /// "open" is looked up by name. A page whose name is a number can therefore be reached just by
    /// its index.
    /// </summary>
    private static int PageIndex(Controller c, string key) =>
        int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : c.IndexOf(key);

    private static Transition ReadTransition(JsonElement t)
    {
        var items = new List<TransitionItem>();
        if (t.TryGetProperty("items", out var its))
        {
            foreach (var it in its.EnumerateArray())
            {
                var prop = Str(it, "type", "XY") switch
                {
                    "Scale" => TransitionProperty.Scale,
                    "Alpha" => TransitionProperty.Alpha,
                    "Rotation" => TransitionProperty.Rotation,
                    "Size" => TransitionProperty.Size,
                    "Color" => TransitionProperty.Color,
                    "Visible" => TransitionProperty.Visible,
                    _ => TransitionProperty.XY,
                };
                // A missing start stays null, which keeps it apart from a start of zero; a missing
                // end becomes zero in all four parts.
                items.Add(new TransitionItem(
                    Num(it, "time"),
                    Str(it, "target"),
                    prop,
                    Num(it, "duration"),
                    it.TryGetProperty("start", out var s) ? Vec(s, prop) : null,
                    it.TryGetProperty("end", out var e) ? Vec(e, prop) : Vector4.Zero,
                    ParseEase(Str(it, "ease", "default"))));
            }
        }

        return new Transition(Str(t, "name"), items)
        {
            AutoPlay = Bool(t, "autoPlay", false),
            AutoPlayTimes = (int)Num(t, "autoPlayTimes", 1),
        };
    }

    /// <summary>
    /// Names are matched exactly, including case, and anything else gives Ease.Default without a
    /// warning.
    /// </summary>
    internal static Ease ParseEase(string s) => s switch
    {
        "linear" => Ease.Linear,
        "quadIn" => Ease.QuadIn,
        "quadOut" => Ease.QuadOut,
        "quadInOut" => Ease.QuadInOut,
        "cubicOut" => Ease.CubicOut,
        "sineInOut" => Ease.SineInOut,
        "backIn" => Ease.BackIn,
        "backOut" => Ease.BackOut,
        "elasticOut" => Ease.ElasticOut,
        "bounceOut" => Ease.BounceOut,
        _ => Ease.Default,
    };

    /// <summary>
    /// Packs any transition value into four floats. A color text gives its R, G, B and A channels;
    /// a single number fills X, and for Scale also Y, so 1.5 becomes (1.5, 1.5, 0, 0); true and
    /// false become 1 and 0 in X.
    /// </summary>
    private static Vector4 Vec(JsonElement e, TransitionProperty prop)
    {
        if (prop == TransitionProperty.Color && e.ValueKind == JsonValueKind.String && Color.TryParseHex(e.GetString(), out var c))
        {
            return new Vector4(c.R, c.G, c.B, c.A);
        }

        if (e.ValueKind == JsonValueKind.Number)
        {
            var f = e.GetSingle();
            return prop == TransitionProperty.Scale ? new Vector4(f, f, 0, 0) : new Vector4(f, 0, 0, 0);
        }

        if (e.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            return new Vector4(e.GetBoolean() ? 1 : 0, 0, 0, 0);
        }

        var v = Vector4.Zero;
        var i = 0;
        // What is left must be an array: [10, 20] gives (10, 20, 0, 0), and entries past the
        // fourth are ignored. A text that is no valid color also gets here, and EnumerateArray
        // throws on it.
        foreach (var x in e.EnumerateArray())
        {
            if (i < 4)
            {
                v[i++] = x.GetSingle();
            }
        }

        return v;
    }

    /// <summary>
    /// A short name means an item of this package; a full URL can reach another package, provided
    /// that one is loaded already.
    /// </summary>
    private PackageItem? ResolveItem(string src) => src.StartsWith("ui://", StringComparison.Ordinal) ? GetItemByUrl(src) : GetItem(src);

    private string ResolveUrl(string src) => src.Length == 0 || src.Contains("://", StringComparison.Ordinal) ? src : $"ui://{Name}/{src}";

    /// <summary>
    /// Like the three readers below, gives the fallback for a missing key or a value of another
    /// kind. The element itself must be an object, since TryGetProperty throws on anything else.
    /// </summary>
    private static string Str(JsonElement e, string key, string fallback = "") =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? fallback : fallback;

    private static float Num(JsonElement e, string key, float fallback = 0f) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : fallback;

    /// <summary>
    /// The "or" joins the two kinds into one pattern, so the key test applies to both, and text
    /// such as "true" gives the fallback.
    /// </summary>
    private static bool Bool(JsonElement e, string key, bool fallback) =>
        e.TryGetProperty(key, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : fallback;

    /// <summary>
    /// Gives the fallback for text that does not parse as a hex color too, so a mistyped color does
    /// not stop the build.
    /// </summary>
    private static Color Col(JsonElement e, string key, Color fallback) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String && Color.TryParseHex(v.GetString(), out var c) ? c : fallback;
}
