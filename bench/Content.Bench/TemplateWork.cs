/*
 * Times copying a loaded template against building the same tree by hand. The constructor
 * describes the tree as JSON, packs it into an in-memory bundle, loads it back and checks its
 * size, so none of that falls into the timed calls. Copy and BuildInCode then each make one tree
 * and destroy it before returning, which keeps trees from piling up over the rounds. The tree is
 * written out twice, in the constructor's JSON and in BuildInCode, so a change to one must be
 * repeated in the other or the ratio compares different work.
 */
using System.Text;
using System.Text.Json;
using Packer;
using Tavra;

namespace Content.Bench;

/// <summary>
/// A 500-object tree (a root with a title and 83 rows of a row object and 5 cells with a quad or a text each): copied from a template
/// loaded from a bundle, against the same tree built in code. Both build the root inactive, add the same
/// components, set the same values and activate it once, so both go through the same lifecycle.
/// </summary>
internal sealed class TemplateWork
{
    public const int Rows = 83;
    public const int Cells = 5;
    /// <summary>
    /// The 2 are the root and the title; each row adds itself and its cells: 2 + 83 * (1 + 5) =
    /// 500.
    /// </summary>
    public const int Objects = 2 + Rows * (1 + Cells);

    /// <summary>
    /// Loaded once and reused by every Copy call, which destroys the copy and leaves this object
    /// alone.
    /// </summary>
    private readonly SceneObject template;

    public TemplateWork()
    {
        var rows = new List<object>();
        for (int r = 0; r < Rows; r++)
        {
            var cells = new List<object>();
            // Even cells get a quad and odd ones a text, so a row holds three quads (0, 2, 4) and
            // two texts (1, 3).
            for (int c = 0; c < Cells; c++)
                cells.Add(c % 2 == 0
                    ? new { name = "cell" + c, transform = new { position = new[] { c * 10, 0, 0 } }, components = new object[] { new { type = "QuadRenderer", values = new { Size = new[] { 8, 8 }, Color = new[] { 1, 0.5, 0.25, 1 }, SortingOrder = c } } } }
                    : new { name = "cell" + c, transform = new { position = new[] { c * 10, 0, 0 } }, components = new object[] { new { type = "TextRenderer", values = new { Text = "label " + c, FontSize = 18 } } } });
            rows.Add(new { name = "row" + r, transform = new { position = new[] { 0, r * 10, 0 } }, children = cells });
        }
        // Inserted at the front so the title is the root's first child, as in BuildInCode, which
        // attaches it before the rows.
        rows.Insert(0, new { name = "title", components = new object[] { new { type = "TextRenderer", values = new { Text = "title", FontSize = 24 } } } });
        var json = JsonSerializer.Serialize(new { version = 1, roots = new[] { new { name = "panel", children = rows } } });
        using var memory = new MemoryStream();
        BundleBuilder.Write("ui_bench", [new BundleBuilder.Asset("panel", AssetKind.Template, Encoding.UTF8.GetBytes(json), null, "panel")], memory);
        var bundle = AssetBundle.OpenMemory(memory.ToArray()) ?? throw new InvalidOperationException("the bench bundle did not open");
        template = bundle.LoadAsset<SceneObject>("panel") ?? throw new InvalidOperationException("the bench template did not load");
        // A count that differs from Objects stops the bench here, before a partly loaded tree
        // could make copying look cheap.
        int count = 0;
        Count(template, ref count);
        if (count != Objects) throw new InvalidOperationException($"the template has {count} objects, not {Objects}");
    }

    public void Copy() => ObjectCopier.Copy(template).DestroyNow();

    public void BuildInCode()
    {
        // The root stays inactive until the tree is complete. Children are attached before their
        // components are added, so the components join a tree that is not yet active.
        var root = new SceneObject("panel", active: false);
        var title = new SceneObject("title");
        title.Transform.SetParent(root.Transform, keepWorldPlacement: false);
        var titleText = title.Add<TextRenderer>();
        titleText.Text = "title";
        titleText.FontSize = 24;
        for (int r = 0; r < Rows; r++)
        {
            var row = new SceneObject("row" + r);
            row.Transform.SetParent(root.Transform, keepWorldPlacement: false);
            row.Transform.LocalPosition = new Vector3(0, r * 10, 0);
            for (int c = 0; c < Cells; c++)
            {
                var cell = new SceneObject("cell" + c);
                cell.Transform.SetParent(row.Transform, keepWorldPlacement: false);
                cell.Transform.LocalPosition = new Vector3(c * 10, 0, 0);
                if (c % 2 == 0)
                {
                    var quad = cell.Add<QuadRenderer>();
                    quad.Size = new Vector2(8, 8);
                    quad.Color = new Color(1, 0.5f, 0.25f, 1);
                    quad.SortingOrder = c;
                }
                else
                {
                    var text = cell.Add<TextRenderer>();
                    text.Text = "label " + c;
                    text.FontSize = 18;
                }
            }
        }
        root.Active = true;
        root.DestroyNow();
    }

    /// <summary>
    /// Counts obj and then everything below it; the ref parameter carries one running total through
    /// the recursion.
    /// </summary>
    private static void Count(SceneObject obj, ref int count)
    {
        count++;
        foreach (var child in obj.Transform.Children) Count(child.Owner, ref count);
    }
}
