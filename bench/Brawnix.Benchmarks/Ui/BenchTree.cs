/*
 * Builds a fixed, busy screen for the UI benchmarks from a package held as JSON in the code. Build
 * registers the package if needed, creates the Screen component under the given root and adds
 * loose labels, icons and buttons around its list. StartTweens expects the screen Build returned,
 * since it finds the list and the row buttons by name. CountNodes walks any tree to give its size.
 */
using System.Numerics;
using Brawnix.Engine.Tweens;
using Brawnix.Engine.UI;

namespace Brawnix.Benchmarks.Ui;

/// <summary>A screen of about 500 nodes: texts, images, buttons and a 50-row list, like a busy game panel.</summary>
public static class BenchTree
{
    public const string Package = "BenchUi";

    /// <summary>
    /// Items refer to each other by name (src, defaultItem), and the code below looks up coin,
    /// Button, Screen, list and buy, so a rename has to be made in both places. A Row makes 8
    /// nodes: itself, card, icon, two texts, and the button with its two children.
    /// </summary>
    private const string Json = """
    {"name":"BenchUi","items":[
      {"type":"image","name":"coin","width":64,"height":64,"shapes":[
        {"shape":"ellipse","x":2,"y":4,"width":60,"height":60,"fill":"#E58A00"},
        {"shape":"ellipse","x":2,"y":0,"width":60,"height":60,"fill":"#FFD23F","line":"#F5A300","lineSize":4}]},
      {"name":"Button","extension":"Button","width":120,"height":60,"button":{"downEffect":"scale","downValue":1.1},"children":[
        {"type":"graph","name":"bg","width":120,"height":60,"shape":"roundRect","radius":20,"fill":"#FFC440","fill2":"#FFB020","edge":6,"edgeColor":"#E58A00"},
        {"type":"text","name":"title","width":120,"height":54,"fontSize":24,"bold":true,"color":"#FFFFFF","stroke":"#9A4D00","strokeSize":2,"align":"center","valign":"middle","text":"购买"}]},
      {"name":"Row","width":520,"height":90,"opaque":true,"children":[
        {"type":"graph","name":"card","width":520,"height":86,"shape":"roundRect","radius":18,"fill":"#FFFFFF","line":"#E3E8F2","lineSize":2},
        {"type":"image","name":"icon","src":"coin","x":12,"y":12,"width":60,"height":60},
        {"type":"text","name":"name","x":84,"y":10,"width":240,"height":36,"fontSize":26,"bold":true,"color":"#2B2F45","text":"哑铃 Dumbbell"},
        {"type":"text","name":"desc","x":84,"y":48,"width":240,"height":30,"fontSize":20,"color":"#7A8199","text":"+12.00 / 次"},
        {"type":"component","name":"buy","src":"Button","x":380,"y":12}]},
      {"name":"Screen","width":576,"height":1024,"children":[
        {"type":"graph","name":"bg","width":576,"height":1024,"shape":"rect","fill":"#F1F4FA"},
        {"type":"list","name":"list","x":28,"y":300,"width":520,"height":600,"defaultItem":"Row","lineGap":8,"items":50}]}]}
    """;

    /// <summary>Builds the screen under <paramref name="root"/>: 50 rows of 8 nodes plus 100 loose nodes.</summary>
    public static GComponent Build(GRoot root)
    {
        // Packages are registered globally, so a second Build reuses the one already there.
        if (UIPackage.GetByName(Package) == null)
        {
            UIPackage.AddPackageFromJson(Json);
        }

        var screen = (GComponent)UIPackage.CreateObject(Package, "Screen")!;
        root.AddChild(screen);
        // Each turn adds 5 nodes, a label, an icon and a button of 3, hence 100 in all. With 400
        // in the rows plus the screen, its background and the list, the tree comes to 503.
        for (var i = 0; i < 20; i++)
        {
            var t = new GTextField { Text = $"标签 Label {i}", FontSize = 22, Color = new Brawnix.Engine.Mathematics.Color(0x2B, 0x2F, 0x45) };
            t.SetSize(130, 30);
            // Four columns: label 7 lands in column 3 of row 1, at x = 430, y = 42. The fifth row
            // ends at y = 168, just above the icons.
            t.SetPosition(10 + (i % 4 * 140), 10 + (i / 4 * 32));
            screen.AddChild(t);
            var img = new GImage { Drawing = UIPackage.GetItemByUrl("ui://BenchUi/coin")!.Drawing };
            img.SetSize(28, 28);
            img.SetPosition(10 + (i % 10 * 56), 176 + (i / 10 * 30));
            screen.AddChild(img);
            var b = (GButton)UIPackage.CreateObject(Package, "Button")!;
            // Four rows of five below the list, which ends at y = 900. The scale below shrinks a
            // button to 108 by 24, so it fits the 112 by 26 grid.
            b.SetPosition(10 + (i % 5 * 112), 910 + (i / 5 * 26));
            b.SetScale(0.9f, 0.4f);
            screen.AddChild(b);
        }

        return screen;
    }

    /// <summary>
    /// Counts the node itself, so a leaf gives 1 and a Button 3.
    /// </summary>
    public static int CountNodes(GObject node)
    {
        var n = 1;
        if (node is GComponent c)
        {
            foreach (var child in c.Children)
            {
                n += CountNodes(child);
            }
        }

        return n;
    }

    /// <summary>A few running animations, as a live screen has (pulses, a floating label).</summary>
    public static void StartTweens(GComponent screen)
    {
        var list = screen.GetChild<GList>("list")!;
        // Needs at least ten rows in the list. The view is 600 high and rows come every 98, so the
        // last three of these start below the visible part.
        for (var i = 0; i < 10; i++)
        {
            var row = list.GetChildAt(i) as GComponent;
            // Loops without end, growing to 1.1 and back, so the animation is still running
            // however long the measurement takes.
            row!.GetChild("buy")!.TweenScale(new Vector2(1.1f, 1.1f), 1f).SetLoops(-1, LoopType.Yoyo).SetRecyclable(false);
        }
    }
}
