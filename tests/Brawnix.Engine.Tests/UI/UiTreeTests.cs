/*
 * Exercises the UI tree through small JSON packages or hand-built nodes: lookup, placement, hit
 * testing, touch events, controllers, lists, text and transitions, then loaders and audio in a
 * second class. Most tests create a UiFixture, add nodes to its root when they need touches, drive
 * frames through its pointer and key helpers, and read the nodes' state afterwards. Factory
 * extensions and the clipboard reader are static, so tests that set them undo it in a finally
 * block.
 */
using System.Numerics;
using Brawnix.Engine.Input;
using Brawnix.Engine.UI;

namespace Brawnix.Engine.Tests.UI;

public class UiTreeTests
{
    /// <summary>
    /// Two names occur twice on purpose: cc_btnClose in Inner and Outer, cc_leaf in Leaf and Outer.
    /// In Outer the component cc_inner stands before both texts, and the expected results depend on
    /// that order.
    /// </summary>
    private const string Nested = """
    {"name":"$PKG","items":[
      {"name":"Inner","width":100,"height":100,"children":[
        {"type":"text","name":"cc_btnClose","text":"inner"},
        {"type":"component","name":"cc_deeper","src":"Leaf"}]},
      {"name":"Leaf","width":10,"height":10,"children":[{"type":"text","name":"cc_leaf","text":"leaf"}]},
      {"name":"Outer","width":300,"height":300,"children":[
        {"type":"graph","name":"bg","width":300,"height":300,"shape":"rect"},
        {"type":"component","name":"cc_inner","src":"Inner"},
        {"type":"text","name":"cc_btnClose","text":"outer"},
        {"type":"text","name":"cc_leaf","text":"outer leaf"}]}
    ]}
    """;

    [Theory]
    [InlineData("cc_btnClose", "inner")] // duplicate: the one inside the earlier child component wins
    [InlineData("cc_leaf", "leaf")]      // two levels down, still before the later sibling
    public void depth_first_pre_order_lookup_descends_into_components(string name, string expected)
    {
        using var ui = new UiFixture();
        var pkg = ui.AddPackage(Nested);
        var outer = ui.Create(pkg, "Outer");
        var found = outer.FindDeep<GTextField>(name);
        Assert.NotNull(found);
        Assert.Equal(expected, found!.Text);
        // A component is itself a candidate as well as a place to search, and a name found nowhere
        // gives null.
        Assert.Same(outer.GetChild("cc_inner"), outer.FindDeep("cc_inner"));
        Assert.Null(outer.FindDeep("nope"));
    }

    /// <summary>
    /// The bar's authored width of 200 is the full track whatever the authored value is. Were it
    /// read as the width at 40, a value of 100 would stretch it to 200 / 0.4 = 500.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(40)]
    public void a_progress_bar_authored_at_any_value_fills_its_whole_track_at_100(int authored)
    {
        using var ui = new UiFixture();
        var pkg = ui.AddPackage("""
        {"name":"$PKG","items":[{"name":"Bar","extension":"ProgressBar","width":200,"height":20,
          "progress":{"min":0,"max":100,"value":AUTHORED},"children":[{"type":"graph","name":"bar","width":200,"height":20,"shape":"rect"}]}]}
        """.Replace("AUTHORED", authored.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
        var bar = (GProgressBar)ui.Create(pkg, "Bar");

        bar.Value = 50;
        // The range is 0 to 100, so 50 gives 200 * 50 / 100 = 100.
        Assert.Equal(100, bar.Bar!.Width);
        bar.Value = 100;
        Assert.Equal(200, bar.Bar.Width);
    }

    [Fact]
    public void a_nested_node_maps_to_the_root_through_every_parent_placement_and_back()
    {
        using var ui = new UiFixture();
        var outer = new GComponent();
        outer.SetPosition(40, 600);
        var inner = new GComponent();
        inner.SetPosition(200, 60);
        inner.SetSize(100, 100);
        // This pivot is not an anchor, so the position still names the unscaled top-left corner.
        // Doubling the 100 by 100 box about its centre pushes that corner out by 50 on each axis.
        inner.SetPivot(0.5f, 0.5f);
        inner.SetScale(2, 2);
        var leaf = new GGraph();
        leaf.SetPosition(10, 20);
        leaf.SetSize(10, 10);
        outer.AddChild(inner);
        inner.AddChild(leaf);

        // inner's top-left lands at 40+200-50 = 190, 600+60-50 = 610; the leaf is scaled by 2 inside it.
        Assert.Equal(new Vector2(190 + 20, 610 + 40), leaf.LocalToGlobal(Vector2.Zero));
        // The point is 10 past the leaf's global corner on each axis, and dividing by the
        // inherited scale of 2 gives 5.
        Assert.Equal(new Vector2(5, 5), leaf.GlobalToLocal(new Vector2(190 + 20 + 10, 610 + 40 + 10)));
    }

    [Theory]
    [InlineData(200, 200, true)]   // the pivot
    [InlineData(200, 295, true)]   // rotated by 90° and scaled 2: 100 wide becomes 200 tall
    [InlineData(200, 305, false)]
    [InlineData(245, 200, true)]   // 50 tall becomes 100 wide
    [InlineData(260, 200, false)]  // inside the unrotated box, outside the rotated one
    public void hit_testing_follows_pivot_scale_and_rotation(float x, float y, bool hit)
    {
        using var ui = new UiFixture();
        var g = new GGraph { Name = "box" };
        g.DrawRect(100, 50, 0, Mathematics.Color.Black, Mathematics.Color.White);
        // As an anchor the pivot sits at the node's position, so the box is centred on (200, 200).
        // Scaled to 200 by 100 and turned by 90°, it covers x 150 to 250 and y 100 to 300.
        // Unrotated it would cover x 100 to 300, which is why x = 260 tells the two apart.
        g.SetPivot(0.5f, 0.5f, asAnchor: true);
        g.SetPosition(200, 200);
        g.SetScale(2, 2);
        g.Rotation = 90;
        ui.Root.AddChild(g);
        Assert.Equal(hit, ui.Root.HitTest(new Vector2(x, y)) == g);
    }

    [Theory]
    [InlineData(0, 90, false)]   // the row sits below the view: not drawn, so its badge cannot be touched
    [InlineData(100, 10, true)]  // scrolled into view, the same badge is touched
    public void a_clipping_parent_hides_what_it_does_not_draw_from_touches(float scrollY, float y, bool hit)
    {
        using var ui = new UiFixture();
        var view = new GComponent { Name = "view", Overflow = Overflow.Hidden };
        view.SetSize(200, 100);
        var row = new GComponent { Name = "row" };
        row.SetSize(200, 50);
        row.SetPosition(0, 110);

        // A badge poking out of the top of its row, back into the view's box.
        var badge = new GGraph { Name = "badge" };
        badge.DrawRect(40, 40, 0, Mathematics.Color.Black, Mathematics.Color.White);
        // The row starts at 110, so the badge spans y 80 to 120 and its upper half falls inside
        // the 100-high view. At (20, 90) the point lies in both boxes, yet the touch must miss
        // because the row itself is out of view. Scrolled by 100, the row starts at 10 and the
        // badge spans -20 to 20, so y = 10 hits it.
        badge.SetPosition(10, -30);
        row.AddChild(badge);
        view.AddChild(row);
        ui.Root.AddChild(view);
        view.ScrollOffset = new Vector2(0, scrollY);

        Assert.Equal(hit, ui.Root.HitTest(new Vector2(20, y)) == badge);
    }

    [Theory]
    [InlineData(false, "child,parent,grand")]
    [InlineData(true, "child,parent")]
    public void clicks_bubble_to_parents_until_stopped(bool stopAtParent, string expected)
    {
        using var ui = new UiFixture();
        var grand = new GComponent { Name = "grand" };
        grand.SetSize(300, 300);
        var parent = new GComponent { Name = "parent" };
        parent.SetSize(200, 200);
        parent.SetPosition(50, 50);
        var child = new GGraph { Name = "child" };
        child.DrawRect(100, 100, 0, Mathematics.Color.Black, Mathematics.Color.White);
        // Offsets add up: the child covers 60 to 160 on both axes, so the tap at (100, 100) lands
        // on it.
        child.SetPosition(10, 10);
        grand.AddChild(parent);
        parent.AddChild(child);
        ui.Root.AddChild(grand);

        var heard = new List<string>();
        child.OnClick.Add(ctx => heard.Add(ctx.Sender.Name));
        parent.OnClick.Add(ctx =>
        {
            heard.Add(ctx.Sender.Name);
            // Sender changes with each node the event reaches, while Initiator stays the node that
            // was clicked.
            Assert.Same(child, ctx.Initiator);
            if (stopAtParent)
            {
                // The parent has already recorded its own name, so stopping here silences the
                // grandparent and not the parent.
                ctx.StopPropagation();
            }
        });
        grand.OnClick.Add(ctx => heard.Add(ctx.Sender.Name));

        ui.Tap(new Vector2(100, 100));
        Assert.Equal(expected, string.Join(",", heard));

        // Pressed on the child, released off it: no click.
        heard.Clear();
        ui.Press(new Vector2(100, 100));
        // The release point is outside child and parent but still inside the 300 by 300
        // grandparent. Even that node, which contains both points, must hear no click.
        ui.Release(new Vector2(280, 280));
        Assert.Empty(heard);
    }

    [Fact]
    public void a_capturing_node_follows_the_whole_drag_and_hears_roll_out()
    {
        using var ui = new UiFixture();
        var pad = new GGraph { Name = "pad" };
        pad.DrawRect(100, 100, 0, Mathematics.Color.Black, Mathematics.Color.White);
        var other = new GGraph { Name = "other" };
        other.DrawRect(100, 100, 0, Mathematics.Color.Black, Mathematics.Color.White);
        other.SetPosition(200, 0);
        ui.Root.AddChild(pad);
        ui.Root.AddChild(other);

        var log = new List<string>();
        // Capturing at touch begin is what keeps the moves coming to the pad after the pointer
        // leaves its 100-wide box.
        pad.OnTouchBegin.Add(ctx => ctx.CaptureTouch());
        pad.OnTouchMove.Add(ctx => log.Add($"move {ctx.Position.X}"));
        pad.OnTouchEnd.Add(ctx => log.Add($"end {ctx.Position.X}"));
        pad.OnRollOut.Add(() => log.Add("rollout"));
        other.OnTouchMove.Add(() => log.Add("other move"));
        other.OnClick.Add(() => log.Add("other click"));

        ui.Press(new Vector2(50, 50));
        ui.Move(new Vector2(150, 50));
        // The pointer is now over the other node, which spans x 200 to 300, but its move handler
        // must stay silent while the pad holds the touch.
        ui.Move(new Vector2(250, 50));
        ui.Release(new Vector2(260, 50));
        // Leaving the pad is reported before the move that caused it. The release also shifts the
        // pointer from 250 to 260, so a move is heard before the end. The other node gets no
        // click, since the press did not begin on it.
        Assert.Equal(["rollout", "move 150", "move 250", "move 260", "end 260"], log);
    }

    [Fact]
    public void controller_pages_drive_visibility_position_alpha_and_grey()
    {
        using var ui = new UiFixture();
        var pkg = ui.AddPackage("""
        {"name":"$PKG","items":[{"name":"C","width":200,"height":200,
          "controllers":[{"name":"tab","pages":["a","b"],"selected":"a"}],
          "children":[
            {"type":"graph","name":"onlyA","width":10,"height":10,"gears":{"display":{"controller":"tab","pages":["a"]}}},
            {"type":"graph","name":"mover","x":5,"y":5,"width":10,"height":10,
             "gears":{"xy":{"controller":"tab","values":{"b":[50,60]}},"look":{"controller":"tab","values":{"b":{"alpha":0.5,"grey":true}}}}}]}]}
        """);
        var c = ui.Create(pkg, "C");
        var onlyA = c.GetChild("onlyA")!;
        var mover = c.GetChild("mover")!;
        var ctrl = c.GetController("tab")!;
        var changes = 0;
        // Subscribed after the component is built, so the count starts from the authored page.
        ctrl.Changed += _ => changes++;

        Assert.True(onlyA.IsShown);
        Assert.Equal(new Vector2(5, 5), mover.Position);

        ctrl.SelectedPage = "b";
        Assert.False(onlyA.IsShown);
        Assert.Equal(new Vector2(50, 60), mover.Position);
        Assert.Equal((0.5f, true), (mover.Alpha, mover.Grayed));

        ctrl.SelectedIndex = 0;
        Assert.True(onlyA.IsShown);
        // The gears hold values for page b alone. Going back to a restores what the node was
        // authored with: position (5, 5), and below that full alpha and no grey.
        Assert.Equal(new Vector2(5, 5), mover.Position);
        Assert.Equal((1f, false), (mover.Alpha, mover.Grayed));
        ctrl.SelectedIndex = 0;
        ctrl.SelectedIndex = 7;
        // The two changes are a to b and b to a. Choosing the current page again and asking for
        // index 7 of a two-page controller raise no event.
        Assert.Equal(2, changes);
    }

    [Fact]
    public void tab_buttons_select_controller_pages()
    {
        using var ui = new UiFixture();
        var pkg = ui.AddPackage("""
        {"name":"$PKG","items":[
          {"name":"Tab","extension":"Button","width":100,"height":50,"button":{"mode":"radio"},
           "children":[{"type":"graph","name":"bg","width":100,"height":50,"shape":"rect"}]},
          {"name":"C","width":300,"height":100,"controllers":[{"name":"tab","pages":["a","b"]}],
           "children":[
             {"type":"component","name":"ta","src":"Tab","relatedController":"tab","relatedPage":"a"},
             {"type":"component","name":"tb","src":"Tab","x":150,"relatedController":"tab","relatedPage":"b"}]}]}
        """);
        var c = ui.Create(pkg, "C");
        ui.Root.AddChild(c);
        var ta = (GButton)c.GetChild("ta")!;
        var tb = (GButton)c.GetChild("tb")!;
        // The controller's JSON names no selected page; the first one is current, and its related
        // button already shows as selected.
        Assert.True(ta.Selected);
        // The second tab spans x 150 to 250, so this tap hits it. The selection travels both ways:
        // the button sets the page, and the page change clears the other button.
        ui.Tap(new Vector2(200, 25));
        Assert.Equal("b", c.GetController("tab")!.SelectedPage);
        Assert.True(tb.Selected);
        Assert.False(ta.Selected);
    }

    [Fact]
    public void list_items_come_back_from_the_pool_and_the_list_scrolls()
    {
        using var ui = new UiFixture();
        var pkg = ui.AddPackage("""
        {"name":"$PKG","items":[
          {"name":"Row","width":200,"height":50,"opaque":true,"children":[{"type":"text","name":"label","width":200,"height":50}]},
          {"name":"L","width":200,"height":200,"children":[{"type":"list","name":"list","width":200,"height":200,"defaultItem":"Row","lineGap":10}]}]}
        """);
        var com = ui.Create(pkg, "L");
        ui.Root.AddChild(com);
        var list = (GList)com.GetChild("list")!;
        var rendered = new List<int>();
        list.ItemRenderer = (i, o) =>
        {
            rendered.Add(i);
            ((GComponent)o).GetChild<GTextField>("label")!.Text = $"row {i}";
        };

        list.NumItems = 5;
        var first = Enumerable.Range(0, 5).Select(list.GetChildAt).ToList();
        list.NumItems = 2;
        Assert.Equal(3, list.ItemPool.Count);
        list.NumItems = 5;
        Assert.Equal(0, list.ItemPool.Count);
        // Compared as sets, because the pool must return the same five objects but may hand them
        // out in a different order.
        Assert.Equal(first.ToHashSet(), Enumerable.Range(0, 5).Select(list.GetChildAt).ToHashSet());
        // Each change of NumItems renders the whole list again, kept rows included: 0 to 4, then 0
        // and 1, then 0 to 4. A renderer must therefore set a row's full state and not rely on
        // what the object held before.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 0, 1, 0, 1, 2, 3, 4 }, rendered);

        list.NumItems = 10;
        // Ten rows of 50 with nine gaps of 10 make 590; taking off the 200-high view leaves 390 to
        // scroll.
        Assert.Equal(590f, list.ContentHeight);
        Assert.Equal(390f, list.MaxScrollY);

        // A negative notch moves the view down the content, so the offset grows from 0.
        ui.Wheel(-1);
        Assert.True(list.ScrollY > 0);
        list.ScrollTo(0);

        // A drag scrolls and swallows the click on the row it started on.
        var clicked = 0;
        list.OnClickItem.Add(() => clicked++);
        ui.Press(new Vector2(100, 150));
        ui.Move(new Vector2(100, 120));
        ui.Move(new Vector2(100, 50));
        ui.Release(new Vector2(100, 50));
        Assert.Equal(0, clicked);
        // The pointer travelled 100 upwards, from 150 to 50, and the offset must follow it to
        // within 1 without passing the end.
        Assert.InRange(list.ScrollY, 99f, list.MaxScrollY);
        // These frames run with the pointer up, so any motion left after the release must also
        // stay inside the scroll range.
        ui.Host.StepFrames(120);
        Assert.InRange(list.ScrollY, 0f, list.MaxScrollY);

        // A plain tap clicks the row under it, scrolled content included.
        list.ScrollTo(60);
        ui.Tap(new Vector2(100, 10));
        Assert.Equal(1, clicked);
        // Rows repeat every 60, so with an offset of 60 the tap at y = 10 falls on content y = 70,
        // inside row 1, which spans 60 to 110.
        Assert.Equal(1, list.SelectedIndex);
    }

    [Fact]
    public void missing_packages_items_and_children_give_none_without_throwing()
    {
        using var ui = new UiFixture();
        Assert.Null(UIPackage.AddPackage(Path.Combine(Path.GetTempPath(), "no-such-dir", "nope")));
        Assert.Null(UIPackage.AddPackageFromJson("{ not json"));
        Assert.Null(UIPackage.AddPackageFromJson("""{"items":[]}"""));
        // A raw string literal, so the parser receives the escape itself and must cope with half a
        // surrogate pair. The next case puts the lone surrogate directly into the JSON text. Both
        // must give null and not an exception.
        Assert.Null(UIPackage.AddPackageFromJson("""{"name":"p\ud800","items":[]}"""));
        Assert.Null(UIPackage.AddPackageFromJson("{\"name\":\"p\ud800\",\"items\":[]}"));
        Assert.Null(UIPackage.CreateObjectFromUrl("ui://NoSuchPackage/Thing"));
        Assert.Null(UIPackage.GetItemByUrl("not a url"));
        Assert.Null(UIPackage.GetItemByUrl("ui://"));

        var pkg = ui.AddPackage("""
        {"name":"$PKG","items":[{"name":"C","width":10,"height":10,"children":[
          {"type":"component","name":"gone","src":"Missing"},
          {"type":"image","name":"img","src":"NoImage"},
          {"type":"text","name":"ok","text":"still here"}]}]}
        """);
        Assert.Null(UIPackage.CreateObject(pkg, "Nope"));
        var c = ui.Create(pkg, "C");
        // A child whose source is missing is left out, its later siblings are still built, and the
        // log names the missing item.
        Assert.Null(c.GetChild("gone"));
        Assert.Equal("still here", c.GetChild<GTextField>("ok")!.Text);
        Assert.Contains(ui.Host.Log.Entries, e => e.Message.Contains("Missing", StringComparison.Ordinal));
        var loader = new GLoader { Url = $"ui://{pkg}/Nothing" };
        Assert.False(loader.HasContent);
    }

    [Fact]
    public void package_values_reach_the_nodes()
    {
        using var ui = new UiFixture();
        var pkg = ui.AddPackage("""
        {"name":"$PKG","items":[
          {"name":"B","extension":"Button","width":80,"height":40,"button":{"sound":"10001","interval":0.5},
           "children":[{"type":"text","name":"title","width":80,"height":40,"text":"old"}]},
          {"name":"Icon","type":"image","width":32,"height":16,"shapes":[{"shape":"ellipse","width":32,"height":16,"fill":"#FF0000"}]},
          {"name":"C","width":100,"height":100,"children":[
            {"type":"component","name":"b1","src":"B","title":"新的","clickSound":"NO_CLICK_SOUND"},
            {"type":"component","name":"b2","src":"B","pivot":[0.5,0.5],"anchor":true,"x":50,"y":50},
            {"type":"loader","name":"l","width":64,"height":64,"url":"Icon"}]}]}
        """);
        var c = ui.Create(pkg, "C");
        var b1 = (GButton)c.GetChild("b1")!;
        var b2 = (GButton)c.GetChild("b2")!;
        // The instance title replaces the item's own text, both on the button and in the text
        // field that shows it.
        Assert.Equal(("新的", "新的"), (b1.Title, b1.TitleField!.Text));
        Assert.Equal(("NO_CLICK_SOUND", 0.5f), (b1.ClickSound, b1.ClickInterval));
        // The two buttons share one item. The sound override on b1 must not leak into b2, and the
        // interval, which neither overrides, comes from the item.
        Assert.Equal(("10001", 0.5f), (b2.ClickSound, b2.ClickInterval));
        // The anchored pivot puts the centre at (50, 50), so the corner of the 80 by 40 button is
        // at 50 - 40 = 10 and 50 - 20 = 30.
        Assert.Equal(new Vector2(10, 30), b2.TopLeft);
        Assert.Equal($"ui://{pkg}/B", b2.ResourceUrl);
        var loader = (GLoader)c.GetChild("l")!;
        // The loader's URL is a bare item name, found in its own package. That item is made of
        // shapes, so it arrives as a drawing.
        Assert.NotNull(loader.Drawing);
    }

    [Fact]
    public void registered_classes_are_built_for_their_items()
    {
        using var ui = new UiFixture();
        var pkg = ui.AddPackage("""
        {"name":"$PKG","items":[
          {"name":"Bar","width":100,"height":20,"children":[{"type":"text","name":"cc_label","text":"x"}]},
          {"name":"C","width":100,"height":100,"children":[{"type":"component","name":"cc_bar","src":"Bar"}]}]}
        """);
        // Registering after the package is loaded still works, because the class is chosen when an
        // object is created. It has to come before Create, which builds the nested bar along with
        // its parent.
        UIObjectFactory.SetPackageItemExtension<CustomBar>($"ui://{pkg}/Bar");
        try
        {
            var c = ui.Create(pkg, "C");
            var bar = Assert.IsType<CustomBar>(c.GetChild("cc_bar"));
            Assert.Equal("x", bar.BoundLabel?.Text);
        }
        finally
        {
            UIObjectFactory.RemovePackageItemExtension($"ui://{pkg}/Bar");
        }
    }

    [Fact]
    public void text_input_takes_focus_and_typing()
    {
        using var ui = new UiFixture();
        var input = new GTextInput { Name = "in", PromptText = "输入", MaxLength = 6 };
        input.SetSize(300, 60);
        ui.Root.AddChild(input);
        var changes = 0;
        input.OnChanged.Add(() => changes++);
        Assert.Equal("输入", input.DisplayText);

        ui.Tap(new Vector2(10, 10));
        Assert.True(input.IsFocused);
        ui.Type("礼包AB");
        Assert.Equal("礼包AB", input.Text);
        // Passed straight to the input, so the edit happens without a frame. It removes the B, and
        // Home then puts the caret in front of the three characters left.
        input.HandleKey(Key.Backspace);
        input.HandleKey(Key.Home);
        ui.Type("码12345");
        // Three characters are held and the limit is 6, so the first three typed go in at the
        // caret and 345 is dropped.
        Assert.Equal("码12礼包A", input.Text);
        // A lower bound, as there were three edits; the test does not fix whether typing reports
        // per character or per batch.
        Assert.True(changes >= 3);
        Assert.Equal(6, input.Text.Length);

        // Ctrl+V pastes the clipboard, cut to the room left.
        UIConfig.ClipboardReader = () => "XYZ";
        try
        {
            input.CaretIndex = input.Text.Length;
            ui.Keys.UnionWith([Key.LeftControl, Key.V]);
            ui.Host.Step();
            // Releasing the keys and stepping once lets the input see them up, so the later chord
            // counts as a new press.
            ui.Keys.Clear();
            ui.Host.Step();
        }
        finally
        {
            UIConfig.ClipboardReader = null;
        }

        // The text was already at its limit of 6, so the paste adds nothing.
        Assert.Equal("码12礼包A", input.Text);
        input.HandleKey(Key.Backspace);
        ui.Keys.UnionWith([Key.LeftControl, Key.V]);
        UIConfig.ClipboardReader = () => "XYZ";
        try
        {
            ui.Host.Step();
        }
        finally
        {
            UIConfig.ClipboardReader = null;
            ui.Keys.Clear();
        }

        // Backspace freed one place, so X alone of the three pasted characters fits.
        Assert.Equal("码12礼包X", input.Text);

        // This point is outside the 300 by 60 input, so the tap takes the focus away and later
        // typing no longer reaches it.
        ui.Tap(new Vector2(400, 400));
        Assert.False(input.IsFocused);
        ui.Type("x");
        Assert.Equal("码12礼包X", input.Text);
    }

    /// <summary>
    /// At font size 20 a full-width character is about 20 wide, so the ten-character text goes five
    /// to a line at width 100 and two to a line at 45. In the last row the closing line feed opens
    /// an empty third line.
    /// </summary>
    [Theory]
    [InlineData("钱不够了哦~", 1000f, 1)]
    [InlineData("已经在疯狂长高了哦~", 100f, 2)]
    [InlineData("已经在疯狂长高了哦~", 45f, 5)]
    [InlineData("one two three four", 70f, 4)]
    [InlineData("a\nb\n", 1000f, 3)]
    public void text_wraps_by_measured_width(string text, float width, int lines)
    {
        var t = new GTextField { FontSize = 20, AutoSize = AutoSizeMode.Height };
        t.SetSize(width, 10);
        t.Text = text;
        Assert.Equal(lines, t.Lines.Count);
        // The small margin allows for rounding in the summed float widths.
        Assert.All(t.Lines, l => Assert.True(l.Width <= width + 0.01f));
        // With automatic height the 10 set above is replaced by the measured text height, rounded
        // up.
        Assert.Equal(MathF.Ceiling(t.TextHeight), t.Height);
    }

    [Theory]
    [InlineData("one two three four", 70f)]
    [InlineData("已经在疯狂长高了哦~", 45f)]
    [InlineData("", 100f)]
    public void text_set_from_characters_lays_out_as_the_string_and_changes_without_garbage(string text, float width)
    {
        var byString = new GTextField { FontSize = 20, AutoSize = AutoSizeMode.Height };
        var byChars = new GTextField { FontSize = 20, AutoSize = AutoSizeMode.Height };
        byString.SetSize(width, 10);
        byChars.SetSize(width, 10);
        byString.Text = text;
        byChars.SetText(text.AsSpan());
        Assert.Equal(byString.Lines, byChars.Lines);
        Assert.Equal(byString.Height, byChars.Height);
        Assert.True(byChars.DisplaySpan.SequenceEqual(text));

        // Once the buffer has room, a changing number costs nothing until someone asks for the string.
        byChars.SetText("12345.67K");
        // The nine characters set just before have already grown the buffer, and the loop's
        // strings are shorter. The counter covers this thread alone, so tests running in parallel
        // do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            byChars.SetText((i % 2 == 0 ? "1.5K" : "999.99M").AsSpan());
            // Reading the lines brings layout into the measurement, so laying out the new text
            // must not allocate either.
            _ = byChars.Lines;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The last pass has i = 99, which is odd, so this is the text left in the buffer. Asking
        // for the string comes after the measurement because building it may allocate.
        Assert.Equal("999.99M", byChars.Text);
        byChars.Text = "x";
        // Setting a string after characters must replace the buffered text, or the span would
        // still show the old number.
        Assert.True(byChars.TextSpan.SequenceEqual("x"));
    }

    [Fact]
    public void transitions_play_their_steps_and_stop_with_their_owner()
    {
        using var ui = new UiFixture();
        var pkg = ui.AddPackage("""
        {"name":"$PKG","items":[{"name":"C","width":100,"height":100,
          "children":[{"type":"graph","name":"dot","width":10,"height":10,"shape":"ellipse"}],
          "transitions":[
            {"name":"move","items":[
              {"time":0,"target":"dot","type":"XY","duration":0.5,"end":[100,0],"ease":"linear"},
              {"time":0.5,"target":"dot","type":"Alpha","duration":0.5,"start":1,"end":0.2},
              {"time":1,"target":"dot","type":"Visible","end":false}]},
            {"name":"pulse","autoPlay":true,"autoPlayTimes":-1,"items":[
              {"time":0,"type":"Scale","duration":0.5,"start":[1,1],"end":[1.1,1.1]}]}]}]}
        """);
        var c = ui.Create(pkg, "C");
        var dot = c.GetChild("dot")!;
        var done = 0;
        Assert.True(c.GetTransition("pulse")!.IsPlaying);
        c.GetTransition("move")!.Play(() => done++);
        ui.Host.RunFor(0.25);
        // No start is given, so the move runs from the dot's current x of 0. Half of a linear 0.5
        // s step gives 50, and the margin of 5 absorbs frame timing.
        Assert.InRange(dot.X, 45f, 55f);
        ui.Host.RunFor(1);
        // By 1.25 s all three steps are over: the move at 0.5, the fade at 1, and the hide at 1.
        // The callback has run once for the whole transition, not once for each step.
        Assert.Equal((100f, 0.2f, false, 1), (dot.X, MathF.Round(dot.Alpha, 3), dot.Visible, done));

        var manager = Brawnix.Engine.Tweens.TweenManager.For(ui.Host.Runtime);
        // The finished move leaves nothing behind; the one active tween belongs to the pulse,
        // which repeats without end until its owner is disposed.
        Assert.Equal(1, manager.ActiveCount);
        c.Dispose();
        ui.Host.Step();
        Assert.Equal(0, manager.ActiveCount);
    }

    private sealed class CustomBar : GComponent
    {
        public GTextField? BoundLabel { get; private set; }

        /// <summary>
        /// The lookup follows the base call because it needs the item's children to be in place.
        /// </summary>
        public override void ConstructFromResource()
        {
            base.ConstructFromResource();
            BoundLabel = FindDeep<GTextField>("cc_label");
        }
    }
}

/// <summary>
/// Covers loaders that fetch their own content and audio played through a backend that makes no
/// sound. The loader test registers a subclass, which supplies a texture from memory and counts
/// what is freed; the audio test sets the backend as a runtime service and reads its one-shot
/// count.
/// </summary>
public class UiLoaderAndAudioTests
{
    [Fact]
    public void the_registered_loader_class_fetches_urls_that_are_not_package_items()
    {
        using var ui = new UiFixture();
        var pkg = ui.AddPackage("""
        {"name":"$PKG","items":[{"name":"C","width":100,"height":100,"children":[
          {"type":"loader","name":"cc_loaderIcon","width":64,"height":64,"url":"https://example.invalid/icon.png"}]}]}
        """);
        // Must precede Create, since the package's loader nodes get their class while the
        // component is being built.
        UIObjectFactory.SetLoaderExtension<FakeNetLoader>();
        try
        {
            var c = ui.Create(pkg, "C");
            var loader = Assert.IsType<FakeNetLoader>(c.GetChild("cc_loaderIcon"));
            Assert.Equal(["https://example.invalid/icon.png"], loader.Requested);
            // The fake reports success from within the load call, so the content is there without
            // stepping a frame.
            Assert.True(loader.HasContent);
            Assert.Equal(8, loader.Texture!.Width);
            // Clearing the URL must release the fetched texture exactly once and leave the loader
            // without content.
            loader.Url = "";
            Assert.Equal(1, loader.Freed);
            Assert.False(loader.HasContent);
        }
        finally
        {
            UIObjectFactory.SetLoaderExtension(null);
        }
    }

    [Fact]
    public void audio_sources_play_pause_and_resume_silently_without_a_device()
    {
        using var host = new Brawnix.Engine.Hosting.HeadlessHost();
        var backend = new Brawnix.Engine.Audio.SilentAudioBackend();
        // Set before the source first plays, so that its one-shots are counted by this backend.
        host.Runtime.Services.Set<Brawnix.Engine.Audio.IAudioBackend>(backend);
        var go = new Brawnix.Engine.Scene.GameObject("audio");
        var source = go.AddComponent<Brawnix.Engine.Audio.AudioSource>();
        var clip = new Brawnix.Engine.Audio.AudioClip("1", null, 2f);
        source.PlayOneShot(clip);
        source.PlayOneShot(clip);
        Assert.Equal(2, backend.OneShotsPlayed);

        source.Clip = clip;
        source.Loop = true;
        source.Play();
        Assert.True(source.IsPlaying);
        source.Pause();
        Assert.False(source.IsPlaying);
        source.UnPause();
        Assert.True(source.IsPlaying);
        source.Volume = 0;
        source.PlayOneShot(clip);
        // At volume 0 the third one-shot never reaches the backend, so the count stays at 2.
        Assert.Equal(2, backend.OneShotsPlayed);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    private sealed class FakeNetLoader : GLoader
    {
        public List<string> Requested { get; } = [];

        public int Freed { get; private set; }

        protected override void LoadExternal()
        {
            Requested.Add(Url);

            // A PNG header of an 8 × 4 image is enough for the size.
            var png = new byte[24];
            png[0] = 0x89;
            png[1] = (byte)'P';
            png[2] = (byte)'N';
            png[3] = (byte)'G';
            // PNG stores width and height as big-endian 32-bit numbers at offsets 16 and 20, so
            // bytes 19 and 23 are their lowest bytes and the zeros before them can stay.
            png[19] = 8;
            png[23] = 4;
            OnExternalLoadSuccess(UITexture.FromEncoded(png, ".png"));
        }

        protected override void FreeExternal(UITexture texture) => Freed++;
    }
}
