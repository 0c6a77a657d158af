/*
 * Checks how template JSON becomes a tree of scene objects and how such a tree is copied. Root
 * describes a panel whose Probe component carries many kinds of value and reference, Bundle packs
 * it with a one-pixel texture, and the tests load it, copy it with MakeCopy or ObjectCopier, and
 * compare. Probe.Woken is a static list written by Awake, so it shows whether and with which
 * values a component woke; the constructor clears it before each test. Further tests cover
 * anchored layout, misfit values, rejected documents, the component registry and built-in
 * resources.
 */
using System.Text.Json;
using Tavra.Tests.Engine;
using Tavra.Tests.Web;

namespace Tavra.Tests.Content;

/// <summary>
/// Calm is the zero value, so it is what a Probe keeps when a template names an unknown mood.
/// </summary>
public enum Mood
{
    Calm,
    Angry,
}

/// <summary>
/// The mark makes this part of the component's own data: a copied Probe gets a new Stats, whereas
/// an unmarked class such as Line is shared between copies.
/// </summary>
[TemplateData]
public sealed class Stats
{
    public int Level;
    public List<string> Titles = [];
}

/// <summary>A plain record, not marked: read from templates, shared by copies.</summary>
public sealed class Line
{
    public string Name { get; set; } = "";
    public int Width { get; set; }
}

/// <summary>A component with one of every kind of value templates carry.</summary>
public sealed class Probe : Component
{
    /// <summary>
    /// Shared by all probes, with one "name:count:target" entry per Awake.
    /// </summary>
    public static readonly List<string> Woken = [];

    public int Count;
    public float Speed { get; set; }
    public string Label = "";
    public Mood Mood;
    public Color Tint;
    public Vector3 Offset { get; set; }
    public Curve? Ease;
    public List<Vector2> Points = [];
    public int[] Numbers = [];
    public Stats? Stats;
    public SceneObject? Target;
    public QuadRenderer? Quad;
    public Probe? Other;
    public Texture2D? Picture;
    public List<SceneObject> Marks = [];
    /// <summary>
    /// It has no setter, yet templates fill it. A copy gets its own list holding the same Line
    /// instances.
    /// </summary>
    public List<Line> Lines { get; } = [];

    /// <summary>
    /// The attribute lets a private field take part: templates set it under the name "secret" and
    /// copies carry it over.
    /// </summary>
    [TemplateField]
    private string secret = "";

    public string Secret => secret;

    /// <summary>
    /// A template value for this property is skipped with a warning.
    /// </summary>
    [NotInTemplate]
    public int Scratch { get; set; }

    /// <summary>
    /// Records Count and Target as Awake sees them. Were it called before values and references
    /// were in place, the entry would show 0 and "-".
    /// </summary>
    protected override void Awake() => Woken.Add(Owner.Name + ":" + Count + ":" + (Target?.Name ?? "-"));
}

public sealed class TemplateTests : EngineTestBase
{
    private static readonly byte[] Red = TestPng.Encode(1, 1, [255, 0, 0, 255]);

    public TemplateTests()
    {
        // Templates can only name listed component types, so "Probe" would not resolve without
        // this.
        ComponentRegistry.Add(typeof(Probe));
        Probe.Woken.Clear();
    }

    /// <summary>
    /// Describes a panel with a child and a grandchild. Paths in "$object" and "$component" start
    /// below the root, so "child/grandchild" is two levels down and the empty path is the root
    /// itself.
    /// </summary>
    private static object Root => new
    {
        name = "panel",
        layer = 5,
        tag = "Panel",
        rect = new { anchorMin = new[] { 0, 0 }, anchorMax = new[] { 1, 1 }, sizeDelta = new[] { -20, -20 }, pivot = new[] { 0.5, 0.5 } },
        components = new object[]
        {
            new
            {
                // References here point at objects described later in the document, under
                // children, so they can be resolved only once the whole tree exists. "Ease" keys
                // are time, value, incoming and outgoing slope, with missing slopes taken as 0.
                type = "Probe",
                values = new Dictionary<string, object?>
                {
                    ["Count"] = 3, ["Speed"] = 1.5, ["Label"] = "hi", ["Mood"] = "Angry", ["Tint"] = new[] { 1, 0.5, 0 },
                    ["Offset"] = new[] { 1, 2, 3 }, ["Ease"] = new { keys = new[] { new[] { 0, 0, 0, 2 }, new[] { 1, 1 } } },
                    ["Points"] = new[] { new[] { 1, 2 }, new[] { 3, 4 } }, ["Numbers"] = new[] { 7, 8 },
                    ["Stats"] = new { Level = 9, Titles = new[] { "a", "b" } },
                    ["Target"] = new Dictionary<string, string> { ["$object"] = "child/grandchild" },
                    ["Quad"] = new Dictionary<string, string> { ["$component"] = "child", ["type"] = "QuadRenderer" },
                    ["Other"] = new Dictionary<string, string> { ["$component"] = "child/grandchild", ["type"] = "Probe" },
                    ["Picture"] = new Dictionary<string, string> { ["$asset"] = "red" },
                    ["Marks"] = new[] { new Dictionary<string, string> { ["$object"] = "" }, new Dictionary<string, string> { ["$object"] = "child" } },
                    ["secret"] = "s3",
                    ["Lines"] = new[] { new { Name = "a", Width = 3 } },
                },
            },
            new { type = "Nobody.Knows.This", values = new { X = 1 } },
        },
        children = new object[]
        {
            new
            {
                // The grandchild is inactive, so its Probe stays asleep when the panel is copied,
                // which is why the copy test expects a single Woken entry.
                name = "child",
                transform = new { position = new[] { 1, 2, 3 }, euler = new[] { 0, 90, 0 }, scale = new[] { 2, 2, 2 } },
                components = new object[] { new { type = "QuadRenderer", enabled = false, values = new { Size = new[] { 10, 20 } } } },
                children = new object[] { new { name = "grandchild", active = false, components = new object[] { new { type = "Probe", values = new { Count = 1 } } } } },
            },
        },
    };

    private AssetBundle Bundle(object root) => AssetBundle.OpenMemory(new TestBundle("ui_t").Add("red", "texture", Red).Add("panel", "template", TestBundle.Template(root)).Build())!;

    [Fact]
    public void A_template_loads_with_its_values_and_references_and_does_not_wake()
    {
        var bundle = Bundle(Root);
        var panel = bundle.LoadAsset<SceneObject>("panel")!;
        // Loading builds the template without waking it; only copies wake.
        Assert.Empty(Probe.Woken);
        Assert.Equal((5, "Panel"), (panel.Layer, panel.Tag));
        // A "rect" block gives the object a RectTransform instead of a plain transform.
        var rect = Assert.IsType<RectTransform>(panel.Transform);
        Assert.Equal(new Vector2(1, 1), rect.AnchorMax);
        Assert.Equal(new Vector2(-20, -20), rect.SizeDelta);
        var p = panel.Get<Probe>()!;
        Assert.Equal((3, 1.5f, "hi", Mood.Angry, new Color(1, 0.5f, 0, 1), new Vector3(1, 2, 3)), (p.Count, p.Speed, p.Label, p.Mood, p.Tint, p.Offset));
        // Outside its keys the curve holds the end values. Halfway, the cubic gives 0.5 from the
        // rise to 1 plus 0.125 * 2 from the first key's outgoing slope, so 0.75.
        Assert.Equal((0f, 0.75f, 1f), (p.Ease!.Evaluate(-1), p.Ease.Evaluate(0.5f), p.Ease.Evaluate(2)));
        Assert.Equal([new Vector2(1, 2), new Vector2(3, 4)], p.Points);
        Assert.Equal([7, 8], p.Numbers);
        Assert.Equal(9, p.Stats!.Level);
        Assert.Equal(["a", "b"], p.Stats.Titles);
        Assert.Equal("s3", p.Secret);
        Assert.Equal(("a", 3), (Assert.Single(p.Lines).Name, p.Lines[0].Width));
        var child = panel.Transform.GetChild(0).Owner;
        var grandchild = child.Transform.GetChild(0).Owner;
        Assert.Same(grandchild, p.Target);
        Assert.Same(child.Get<QuadRenderer>(), p.Quad);
        Assert.False(p.Quad!.Enabled);
        Assert.Equal(new Vector2(10, 20), p.Quad.Size);
        Assert.Same(grandchild.Get<Probe>(), p.Other);
        // The bundle hands out one texture instance, whether asked directly or through a
        // reference.
        Assert.Same(bundle.LoadAsset("red"), p.Picture);
        Assert.Equal([panel, child], p.Marks);
        Assert.False(grandchild.Active);
        Assert.Equal(new Vector3(1, 2, 3), child.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), child.Transform.LocalScale);
        // An unknown component type costs only that component and a warning, not the whole
        // template.
        Assert.Contains(Hooked, h => h.Kind == LogKind.Warning && h.Text.Contains("unknown component type \"Nobody.Knows.This\""));
    }

    [Fact]
    public void A_copied_view_under_a_sized_parent_keeps_its_children_at_their_anchors()
    {
        var view = new
        {
            name = "view",
            rect = new { anchorMin = new[] { 0, 0 }, anchorMax = new[] { 1, 1 }, sizeDelta = new[] { 0, 0 } },
            children = new object[]
            {
                new { name = "bottom", rect = new { anchorMin = new[] { 0.5, 0 }, anchorMax = new[] { 0.5, 0 }, pivot = new[] { 0.5, 0 }, anchoredPosition = new[] { 0, 20 }, sizeDelta = new[] { 100, 40 } } },
            },
        };
        var template = AssetBundle.OpenMemory(new TestBundle("ui_v").Add("view", "template", TestBundle.Template(view)).Build())!.LoadAsset<SceneObject>("view")!;
        var screen = new SceneObject("screen");
        var screenRect = screen.Add<RectTransform>();
        screenRect.SizeDelta = new Vector2(800, 600);

        var copy = template.MakeCopy(screen.Transform);
        var bottom = (RectTransform)copy.Transform.GetChild(0);
        Assert.Equal(new Vector2(0, 20), bottom.AnchoredPosition);
        // The view stretches over the 800x600 screen, so its bottom edge lies 300 below the
        // centre. The child is anchored there and raised by 20, giving -280; its local position
        // must therefore be worked out from the new parent's size.
        Assert.Equal(new Vector3(0, -280, 0), bottom.LocalPosition);
    }

    [Fact]
    public void A_child_without_an_anchored_position_sits_on_its_anchors_under_a_parent_pivoted_off_centre()
    {
        // The button's pivot is at the middle of its left edge, so its area runs from x = 0 to
        // 132. The label leaves out both its pivot and its anchored position, to test their
        // defaults.
        var button = new
        {
            name = "button",
            rect = new { anchorMin = new[] { 0, 0.5 }, anchorMax = new[] { 0, 0.5 }, pivot = new[] { 0, 0.5 }, anchoredPosition = new[] { 136, 0 }, sizeDelta = new[] { 132, 40 } },
            children = new object[] { new { name = "label", rect = new { anchorMin = new[] { 0, 0 }, anchorMax = new[] { 1, 1 }, sizeDelta = new[] { 0, 0 } } } },
        };
        var template = AssetBundle.OpenMemory(new TestBundle("ui_b").Add("button", "template", TestBundle.Template(button)).Build())!.LoadAsset<SceneObject>("button")!;
        var label = (RectTransform)template.Transform.GetChild(0);
        // An omitted anchored position must mean zero offset from the anchors, not a local
        // position of zero, which would put the label's centre on the button's left edge.
        Assert.Equal(Vector2.Zero, label.AnchoredPosition);
        // The label covers the button: its centre is half the button's width right of the button's pivot.
        Assert.Equal(new Vector3(66, 0, 0), label.LocalPosition);
    }

    [Fact]
    public void A_copy_remaps_references_inside_it_shares_assets_and_wakes_with_its_values()
    {
        var bundle = Bundle(Root);
        var panel = bundle.LoadAsset<SceneObject>("panel")!;
        var outside = new SceneObject("outside");
        // Adds a reference to an object outside the panel's tree, which a copy must keep as it is
        // instead of remapping.
        panel.Get<Probe>()!.Marks.Add(outside);
        var parent = new SceneObject("parent");

        var copy = panel.MakeCopy(parent.Transform);
        // One entry proves that Awake ran once, after values and references were set.
        Assert.Equal(["panel:3:grandchild"], Probe.Woken);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        var p = copy.Get<Probe>()!;
        var child = copy.Transform.GetChild(0).Owner;
        var grandchild = child.Transform.GetChild(0).Owner;
        Assert.Same(grandchild, p.Target);
        Assert.Same(child.Get<QuadRenderer>(), p.Quad);
        Assert.Same(grandchild.Get<Probe>(), p.Other);
        // The first two marks now point into the copy, and the third still points at the outside
        // object.
        Assert.Equal([copy, child, outside], p.Marks);
        Assert.Same(panel.Get<Probe>()!.Picture, p.Picture);
        // Marked data and lists are duplicated, so changing a copy leaves the template alone,
        // while assets and unmarked objects such as the Line below stay shared.
        Assert.NotSame(panel.Get<Probe>()!.Stats, p.Stats);
        Assert.NotSame(panel.Get<Probe>()!.Points, p.Points);
        Assert.Equal(panel.Get<Probe>()!.Ease!.Keys, p.Ease!.Keys);
        Assert.Equal("s3", p.Secret);
        Assert.Same(panel.Get<Probe>()!.Lines[0], Assert.Single(p.Lines));
        Assert.NotSame(panel.Get<Probe>()!.Lines, p.Lines);
        Assert.False(p.Quad!.Enabled);
        Assert.False(grandchild.Active);
        Assert.Equal(new Vector2(-20, -20), ((RectTransform)copy.Transform).SizeDelta);
        Assert.Same(copy, SceneObject.FindByPath("parent/panel"));

        // A live object copies the same way, its own active flag included.
        var live = new SceneObject("live", active: false);
        // The object was created inactive, so adding the component does not wake it.
        live.Add<Probe>().Count = 5;
        var liveCopy = ObjectCopier.Copy(live);
        Assert.False(liveCopy.Active);
        Assert.Equal(5, liveCopy.Get<Probe>()!.Count);
        Assert.Equal(0, liveCopy.Get<Probe>()!.Scratch);
    }

    [Fact]
    public void Values_that_do_not_fit_are_skipped_and_the_rest_loads()
    {
        var root = new
        {
            name = "odd",
            components = new object[]
            {
                new
                {
                    // Apart from "Speed", each value fails in its own way: wrong type, unknown
                    // enum name, too few numbers, no such member, missing object, missing bundle,
                    // excluded property. "Speed" shows that a whole number fits a float.
                    type = "Probe",
                    values = new Dictionary<string, object?>
                    {
                        ["Count"] = "three", ["Speed"] = 2, ["Mood"] = "Sleepy", ["Offset"] = new[] { 1 }, ["Nope"] = 1,
                        ["Target"] = new Dictionary<string, string> { ["$object"] = "missing" },
                        ["Picture"] = new Dictionary<string, string> { ["$asset"] = "none", ["bundle"] = "elsewhere" },
                        ["Scratch"] = 4,
                    },
                },
            },
        };
        var odd = Bundle(root).LoadAsset<Probe>("panel")!;
        // Skipped members keep the defaults of a new Probe.
        Assert.Equal((0, 2f, Mood.Calm, null, null, 0), (odd.Count, odd.Speed, odd.Mood, odd.Target, odd.Picture, odd.Scratch));
        foreach (var name in new[] { "Count", "Mood", "Offset", "Nope", "Target", "Picture", "Scratch" })
            Assert.Contains(Hooked, h => h.Kind == LogKind.Warning && h.Text.Contains(name));
    }

    /// <summary>
    /// The documents are raw strings because one is cut short and others break the expected
    /// structure. The limits are passed narrowly: 71 nested objects against a depth of 64, and
    /// 100,001 children plus the root against 100,000 objects.
    /// </summary>
    public static TheoryData<string, string, string> BadTemplates => new()
    {
        { "not json", "{\"version\": 1, \"roots\": [", "not valid JSON" },
        { "no version", "{\"roots\": [{}]}", "format version" },
        { "no roots", "{\"version\": 1, \"roots\": []}", "no root objects" },
        { "root not object", "{\"version\": 1, \"roots\": [3]}", "not a JSON object" },
        { "layer out of range", "{\"version\": 1, \"roots\": [{\"layer\": 40}]}", "layer outside 0 to 31" },
        { "components not list", "{\"version\": 1, \"roots\": [{\"components\": {}}]}", "not a list" },
        { "component without type", "{\"version\": 1, \"roots\": [{\"components\": [{}]}]}", "has no type" },
        { "too deep", "{\"version\": 1, \"roots\": [" + string.Concat(Enumerable.Repeat("{\"children\": [", 70)) + "{}" + string.Concat(Enumerable.Repeat("]}", 70)) + "]}", "deeper than 64" },
        { "too many objects", "{\"version\": 1, \"roots\": [{\"children\": [" + string.Join(",", Enumerable.Repeat("{}", 100_001)) + "]}]}", "more than 100000 objects" },
        { "active not flag", "{\"version\": 1, \"roots\": [{\"active\": 1}]}", "not true or false" },
        { "two roots", "{\"version\": 1, \"roots\": [{}, {}]}", "has 2 root objects, not one" },
        { "layer not number", "{\"version\": 1, \"roots\": [{\"layer\": [1]}]}", "layer outside 0 to 31" },
    };

    [Theory]
    [MemberData(nameof(BadTemplates))]
    public void A_bad_template_loads_as_nothing_with_a_reason(string what, string json, string reason)
    {
        // Opening succeeds, since the template is read only on LoadAsset.
        var bundle = AssetBundle.OpenMemory(new TestBundle("ui_t").Add("bad", "template", json).Build())!;
        Assert.Null(bundle.LoadAsset("bad"));
        Assert.Contains(Hooked, h => h.Kind == LogKind.Error && h.Text.Contains(reason));
        // The label serves only to tell the cases apart in test output; this line keeps the
        // parameter used.
        Assert.True(what.Length > 0);
    }

    [Fact]
    public void Only_listed_component_types_resolve()
    {
        // A listed type answers to its short name, its full name, and namespace and name given
        // apart.
        Assert.Equal(typeof(QuadRenderer), ComponentRegistry.Resolve("QuadRenderer"));
        Assert.Equal(typeof(QuadRenderer), ComponentRegistry.Resolve("Tavra.QuadRenderer"));
        Assert.Equal(typeof(QuadRenderer), ComponentRegistry.Resolve("Tavra", "QuadRenderer"));
        // Existing as a .NET type, or even deriving from Component as Unlisted does, is not
        // enough; the type must be listed.
        Assert.Null(ComponentRegistry.Resolve("System.IO.File"));
        Assert.Null(ComponentRegistry.Resolve("Tavra.Tests.Content.Unlisted"));
        Assert.Null(ComponentRegistry.Resolve("Unlisted"));
        Assert.Throws<ArgumentException>(() => ComponentRegistry.Add(typeof(string)));
    }

    [Fact]
    public void Built_in_resources_answer_by_path_and_by_name()
    {
        foreach (var path in new[] { "default_ava", "default_efx", "default_obj", "deafult_finger_point", "ui_MessageBox", "font/ui_font_system" })
            Assert.NotNull(BuiltinResources.Load(path));
        var box = BuiltinResources.Load<SceneObject>("prefab/ui_MessageBox")!;
        Assert.Equal("ui_MessageBox", box.Name);
        foreach (var path in new[] { "btn/info", "btnL/info", "btnR/info", "info", "wait" }) Assert.NotNull(box.Transform.FindChild(path));
        // A path and its last part lead to the same instance, so a change to the object is seen
        // through both.
        Assert.Same(box, BuiltinResources.Load("ui_MessageBox"));
        Assert.Same(BuiltinResources.Load("font/ui_font_system"), BuiltinResources.Load("ui_font_system"));
        Assert.Null(BuiltinResources.Load("nothing"));
        BuiltinResources.AddTemplate("test/extra", TestBundle.Template(new { name = "x" }));
        // The loaded object is named after the last part of its path, "extra", not after the "x"
        // in its JSON.
        Assert.Equal("extra", BuiltinResources.Load<SceneObject>("test/extra")!.Name);
    }
}

/// <summary>
/// Derives from Component but is not added to the registry, so a failed lookup shows that listing
/// is what counts.
/// </summary>
public sealed class Unlisted : Component
{
}
