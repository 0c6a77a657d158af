/*
 * Checks what BundleBuilder.Read does to template files before they are packed: view templates get
 * lists of their controls and class names filled in, and others pass through unchanged. Source
 * writes a bundle folder with one template of each sort, View wraps given children in a view root,
 * and the tests inspect the resulting JSON or the exception.
 */
using System.Text;
using System.Text.Json.Nodes;
using Tavra;

namespace Packer.Tests;

/// <summary>The packer's authoring step over view templates.</summary>
public sealed class ViewTemplatePassTests : IDisposable
{
    private readonly TempFolder folder = new();

    public ViewTemplatePassTests()
    {
        Engine.Reset();
        EngineLog.Output = TextWriter.Null;
    }

    public void Dispose()
    {
        folder.Dispose();
        Engine.Reset();
    }

    /// <summary>
    /// Returns a bundle folder holding the given template and ui_plain, which has no view
    /// components and serves as the untouched case.
    /// </summary>
    private string Source(string template)
    {
        var dir = Path.Combine(folder.Path, "ui_pass");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "bundle.json"), """{ "name": "ui_pass" }""");
        File.WriteAllText(Path.Combine(dir, "ui_pass.template.json"), template);
        File.WriteAllText(Path.Combine(dir, "ui_plain.template.json"), """{ "version": 1, "roots": [ { "name": "ui_plain", "children": [ { "name": "a" } ] } ] }""");
        return dir;
    }

    /// <summary>
    /// The order of the root's components matters: the test looks up CRynViewBase at index 0 and
    /// CRefreshView at index 1.
    /// </summary>
    private static string View(string children) =>
        """{ "version": 1, "roots": [ { "name": "ui_pass", "layer": 5, "rect": {}, "components": [ { "type": "CRynViewBase" }, { "type": "CRefreshView" } ], "children": [ """
        + children + " ] } ] }";

    [Fact]
    public void A_view_template_gets_its_lists_and_class_names_and_other_templates_stay_as_written()
    {
        var dir = Source(View("""
            { "name": "title", "rect": {}, "components": [ { "type": "CanvasImage" }, { "type": "CText", "values": { "refreshEvent": "txtTitle" } } ] },
            { "name": "slot", "components": [ { "type": "CUIContainer" } ] }
            """));
        var (_, assets) = BundleBuilder.Read(dir);
        var plain = assets.Single(a => a.Name == "ui_plain");
        // Compared byte for byte, so even reformatting the JSON would fail.
        Assert.Equal(File.ReadAllBytes(Path.Combine(dir, "ui_plain.template.json")), plain.Bytes);

        var json = JsonNode.Parse(assets.Single(a => a.Name == "ui_pass").Bytes)!;
        var root = json["roots"]![0]!;
        var refresh = root["components"]![1]!["values"]!;
        // Only the text control has a refreshEvent, so only it is listed here. The container goes
        // into both lists below.
        Assert.Equal("""[{"$component":"title","type":"CText"}]""", refresh["m_lstHasEvent"]!.ToJsonString());
        Assert.Equal("""[{"$component":"slot","type":"CUIContainer"}]""", refresh["m_lstUIContainer"]!.ToJsonString());
        Assert.Equal("""[{"$component":"slot","type":"CUIContainer"}]""", refresh["m_lstIUIParent"]!.ToJsonString());
        // An empty path refers to the root itself, where CRefreshView sits.
        Assert.Equal("""{"$component":"","type":"CRefreshView"}""", root["components"]![0]!["values"]!["cRefreshView"]!.ToJsonString());
        Assert.Equal("CText", (string?)root["children"]![0]!["components"]![1]!["values"]!["className"]);
    }

    /// <summary>
    /// Controls are referred to by a path of names. With two siblings called "row", row/label would
    /// be sought under the first, which has no children, so the build must refuse it.
    /// </summary>
    [Fact]
    public void A_control_behind_an_object_of_the_same_name_is_refused_with_its_path()
    {
        var dir = Source(View("""
            { "name": "row" },
            { "name": "row", "children": [ { "name": "label", "components": [ { "type": "CText", "values": { "refreshEvent": "txtRow" } } ] } ] }
            """));
        var e = Assert.Throws<PackerException>(() => BundleBuilder.Read(dir));
        Assert.Contains("row/label", e.Message);
    }
}
