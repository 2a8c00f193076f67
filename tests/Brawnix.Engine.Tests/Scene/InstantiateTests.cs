/*
 * Pins down how World.Instantiate copies a GameObject subtree: which references are redirected
 * into the copy, where the copy is placed, and when its behaviours wake. Sources are either live
 * objects, made with new GameObject, or detached templates, made with CreateDetached or
 * SceneLoader.Parse, whose behaviours do not run. new GameObject takes no world argument and lands
 * in the world of the HeadlessHost made just before, so the host has to come first. Awake runs
 * inside Instantiate, while Start and Update need host.Step. The Recorder and Holder behaviours
 * supply the journal and the reference fields that are checked.
 */
using System.Numerics;
using Brawnix.Engine.Hosting;
using Brawnix.Engine.Scene;

namespace Brawnix.Engine.Tests.Scene;

public class InstantiateTests
{
    /// <summary>
    /// The ids cover both kinds of target: "hand" and "root" name objects, "rec" names a behaviour.
    /// The same "hand" reference yields a GameObject in Target and a Transform in TargetTransform,
    /// so the type of the field decides what is stored. Holder sits on the root and refers to a
    /// child listed after it, so references can only be resolved once the whole tree exists. One
    /// behaviour type is written by its short name and the other by its full name.
    /// </summary>
    private const string Template = """
        {
          "objects": [
            { "id": "root", "name": "Avatar", "position": [1, 2, 3], "scale": 2,
              "behaviours": [ { "type": "Holder", "fields": {
                  "Target": { "$ref": "hand" }, "TargetTransform": { "$ref": "hand" }, "TargetRecorder": { "$ref": "rec" },
                  "Many": [ { "$ref": "root" }, { "$ref": "hand" } ], "Number": 7, "Text": "力量", "Offset": [0.5, 0, -1] } } ],
              "children": [
                { "id": "hand", "name": "Hand", "position": [0, 1, 0],
                  "behaviours": [ { "id": "rec", "type": "Brawnix.Engine.Tests.Scene.Recorder", "fields": { "Tag": "hand" } } ] }
              ] }
          ]
        }
        """;

    [Fact]
    public void template_fields_and_references_are_read_and_remapped_into_the_copy()
    {
        using var host = new HeadlessHost();
        var asset = SceneLoader.Parse("avatar", Template);
        var template = asset.Roots[0];
        // Parsing only builds a template; nothing enters the world until Instantiate is called.
        Assert.True(template.IsDetached);

        var copy = host.Runtime.World.Instantiate(template);
        var holder = copy.GetComponent<Holder>()!;
        var hand = copy.Transform.Find("Hand")!;

        Assert.Same(hand.GameObject, holder.Target);
        Assert.Same(hand, holder.TargetTransform);
        Assert.Same(hand.GameObject.GetComponent<Recorder>(), holder.TargetRecorder);
        // The list mixes the copied root itself with a child, so remapping has to cover the top
        // object as well as its descendants, and keep the order.
        Assert.Equal([copy.Transform, hand], holder.Many);
        Assert.Equal((7, "力量", new Vector3(0.5f, 0, -1)), (holder.Number, holder.Text, holder.Offset));
        Assert.Equal("hand", holder.TargetRecorder!.Tag);

        // The template itself is untouched and never ran.
        var templateHolder = template.GetComponent<Holder>()!;
        // Guards against remapping in place: the template's own field must still lead to the
        // template's Hand, or a second copy would refer into the first.
        Assert.Same(template.Transform.Find("Hand")!.GameObject, templateHolder.Target);
        Assert.False(templateHolder.IsAwake);
        Assert.True(holder.IsAwake);
    }

    [Fact]
    public void unknown_behaviour_type_warns_and_the_rest_is_built()
    {
        using var host = new HeadlessHost();
        // Only the entry with the unknown type is dropped. The Holder after it in the same list
        // still loads its Number. Parse is not handed the host, yet its warning is expected in the
        // host's log, so the host is created first.
        var asset = SceneLoader.Parse("broken", """{ "objects": [ { "name": "A", "behaviours": [ { "type": "NoSuchThing" }, { "type": "Holder", "fields": { "Number": 3 } } ] } ] }""");
        Assert.Equal(3, asset.Roots[0].GetComponent<Holder>()!.Number);
        Assert.True(host.Log.Contains(Logging.LogLevel.Warning, "unknown behaviour type 'NoSuchThing'"));
    }

    /// <summary>
    /// With false the local values of the source are kept and the parent moves the result; with
    /// true the world values are kept and the local ones are recomputed.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void instantiate_under_a_parent_with_and_without_keeping_world_placement(bool keepWorld)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        // Offset, scale and rotation are all set, so leaving any one of them out of the
        // calculation changes the expected position.
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);

        var original = new GameObject("thing");
        original.Transform.LocalPosition = new Vector3(1, 2, 3);

        var copy = host.Runtime.World.Instantiate(original, parent.Transform, keepWorld);

        Assert.Same(parent.Transform, copy.Transform.Parent);
        if (keepWorld)
        {
            AssertClose(new Vector3(1, 2, 3), copy.Transform.Position);
            // Under a parent of scale 2, a world scale of 1 means that the copy's local scale was
            // brought down to 0.5.
            AssertClose(Vector3.One, copy.Transform.LossyScale);
        }
        else
        {
            AssertClose(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
            // Local (1,2,3) scaled by 2 and turned 90° about Y lands at x = 10 + 6, z = -2.
            AssertClose(new Vector3(16, 4, -2), copy.Transform.Position);
        }
    }

    [Fact]
    public void euler_helpers_round_trip_and_forward_follows_rotation()
    {
        var go = GameObject.CreateDetached("t");
        go.Transform.LocalEulerAngles = new Vector3(30, 45, 10);
        // Three different non-zero angles are used, so swapped axes would show when the angles are
        // read back.
        AssertClose(new Vector3(30, 45, 10), go.Transform.LocalEulerAngles);

        go.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        // Angles are in degrees, and an unrotated object faces +Z: a quarter turn about Y takes +Z
        // to +X, and one about X takes it to -Y.
        AssertClose(new Vector3(1, 0, 0), go.Transform.Forward);
        go.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        AssertClose(new Vector3(0, -1, 0), go.Transform.Forward);
    }

    [Fact]
    public void find_by_name_and_by_child_path()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Main");
        var ui = new GameObject("UI", root.Transform);
        var button = new GameObject("Button", ui.Transform);
        // The three lookups differ in where they begin. World.Find matches a bare name at any
        // depth, FindPath starts with the name of a root, and Transform.Find takes a path below
        // the transform, without its own name. A missing last step gives null.
        Assert.Same(button, host.Runtime.World.Find("Button"));
        Assert.Same(button, host.Runtime.World.FindPath("Main/UI/Button"));
        Assert.Same(button.Transform, root.Transform.Find("UI/Button"));
        Assert.Null(root.Transform.Find("UI/Missing"));
        // The static lookup names no world and must still search the one of the current host.
        Assert.Same(button, GameObject.Find("Button"));
    }

    [Fact]
    public void a_copy_made_under_a_template_stays_a_template_until_the_template_is_instantiated()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var template = GameObject.CreateDetached("template");
        var part = GameObject.CreateDetached("part");
        // The copies made below write to this same list, so Instantiate passes the Journal
        // reference on instead of cloning the list.
        part.AddComponent(new Recorder { Tag = "part", Journal = journal });

        // The parent is detached, so the copy is detached too and must stay silent even though the
        // host steps a frame.
        var inner = host.Runtime.World.Instantiate(part, template.Transform);
        host.Step();
        Assert.True(inner.IsDetached);
        Assert.Empty(journal);

        var live = host.Runtime.World.Instantiate(template);
        host.Step();
        Assert.False(live.Transform.GetChild(0).GameObject.IsDetached);
        // One set of entries means that only the newest copy ran; part and inner, which share the
        // journal, added nothing.
        Assert.Equal(["part.awake", "part.start", "part.update"], journal);
    }

    [Fact]
    public void awake_of_a_copy_kept_in_world_placement_sees_its_final_placement()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2);
        var original = new GameObject("thing");
        original.Transform.LocalPosition = new Vector3(1, 2, 3);
        original.AddComponent<PlacementProbe>();

        // Parenting and the recomputed local values have to be in place before Awake runs. Woken
        // with its local values merely put through the parent, the probe would see position (12,
        // 4, 6) and scale 2.
        var copy = host.Runtime.World.Instantiate(original, parent.Transform, worldPositionStays: true);

        var probe = copy.GetComponent<PlacementProbe>()!;
        AssertClose(new Vector3(1, 2, 3), probe.PositionAtAwake);
        AssertClose(Vector3.One, probe.ScaleAtAwake);
    }

    [Fact]
    public void root_sibling_order_can_be_changed_and_find_follows_it()
    {
        using var host = new HeadlessHost();
        var first = new GameObject("same");
        var second = new GameObject("same");
        // Roots have a sibling order too, at first that of creation. Moving second to the front
        // changes which of the two equal names World.Find meets first.
        second.Transform.SetAsFirstSibling();

        Assert.Equal((0, 1), (second.Transform.GetSiblingIndex(), first.Transform.GetSiblingIndex()));
        Assert.Same(second, host.Runtime.World.Find("same"));
        first.Transform.SetSiblingIndex(0);
        Assert.Same(first, host.Runtime.World.Roots[0]);
    }

    [Fact]
    public void references_inside_nested_lists_and_arrays_point_into_the_copy()
    {
        using var host = new HeadlessHost();
        var template = GameObject.CreateDetached("rack");
        var slot = GameObject.CreateDetached("slot", template.Transform);
        // This object is outside the copied subtree, so references to it must stay as they are,
        // while those to slot are redirected.
        var outside = new GameObject("outside");
        var nest = template.AddComponent<Nest>();
        nest.Rows = [[slot.Transform, outside.Transform]];
        nest.Grid = [[slot], [outside]];

        var copy = host.Runtime.World.Instantiate(template);

        var copied = copy.GetComponent<Nest>()!;
        var copySlot = copy.Transform.Find("slot")!;
        Assert.Equal([copySlot, outside.Transform], copied.Rows[0]);
        Assert.Equal([copySlot.GameObject], copied.Grid[0]);
        Assert.Same(outside, copied.Grid[1][0]);
        // The template's inner list and array still hold its own slot, so the copy needs its own
        // containers at each level; sharing an inner one would let the remapping write into the
        // template.
        Assert.Same(slot.Transform, nest.Rows[0][0]);
        Assert.Same(slot, nest.Grid[0][0]);
    }

    [Fact]
    public void a_copy_of_a_live_child_made_without_a_parent_keeps_the_originals_world_placement()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2);
        var original = new GameObject("thing", parent.Transform);
        original.Transform.LocalPosition = new Vector3(1, 2, 3);

        // Without a parent argument the copy becomes a root, and world placement is what carries
        // over: position 10 + 2 * 1 = 12, then 4 and 6, with scale 2, not the local (1, 2, 3) and
        // scale 1.
        var copy = host.Runtime.World.Instantiate(original);

        Assert.Null(copy.Transform.Parent);
        AssertClose(original.Transform.Position, copy.Transform.Position);
        AssertClose(new Vector3(2), copy.Transform.LossyScale);
    }

    [Fact]
    public void an_object_made_under_a_template_is_part_of_the_template()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var template = GameObject.CreateDetached("template");
        // The constructor normally makes a live object, but a detached parent makes the child
        // detached as well, so the recorder added next does not wake.
        var part = new GameObject("part", template.Transform);
        part.AddComponent(new Recorder { Tag = "part", Journal = journal });
        host.Step();

        Assert.True(part.IsDetached);
        Assert.Empty(journal);
        host.Runtime.World.Instantiate(template);
        // No frame is stepped after Instantiate, so Awake is the only entry and Start is still
        // waiting.
        Assert.Equal(["part.awake"], journal);
    }

    /// <summary>
    /// Allows a distance of 0.001, because rotation and scaling in floats are not exact. A NaN
    /// makes the comparison false and so fails the test.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}

internal sealed class PlacementProbe : Behaviour
{
    public Vector3 PositionAtAwake;
    public Vector3 ScaleAtAwake;

    /// <summary>
    /// Stores values rather than the transform, so later moves cannot change what was seen during
    /// Awake.
    /// </summary>
    protected internal override void Awake() => (PositionAtAwake, ScaleAtAwake) = (Transform.Position, Transform.LossyScale);
}

/// <summary>
/// Pairs a list of lists with an array of arrays, and Transform with GameObject, so both container
/// kinds and both reference kinds are covered.
/// </summary>
internal sealed class Nest : Behaviour
{
    public List<List<Transform>> Rows = [];
    public GameObject[][] Grid = [];
}
