using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Nodes;
using Client.UI;
using Tavra;

namespace Packer;

/// <summary>
/// The authoring step of the view and item templates of a bundle: every template that holds a refresh
/// root is built in the engine, the client's collection step fills the roots' lists (pending controls,
/// panels, children that host views or items, static-language controls, sub-view containers), and the
/// lists go back into the template's JSON as references to components inside the template, together
/// with each collected control's class name. Other templates pass unchanged.
/// </summary>
public static class ViewTemplatePass
{
    private static readonly (string Member, Func<CBaseRefresh, IEnumerable<Component>> List)[] Lists =
    [
        ("m_lstHasEvent", r => r.lstHasEvent ?? []),
        ("m_lstUIPanel", r => r.m_lstUIPanel),
        ("m_lstIUIParent", r => r.m_lstIUIParent),
        ("m_lstStaLanCom", r => r.m_lstStaLanCom),
        ("m_lstUIContainer", r => r.m_lstUIContainer),
    ];

    /// <summary>The assets with their view templates collected; the others as they are.</summary>
    public static List<BundleBuilder.Asset> Apply(string bundleName, List<BundleBuilder.Asset> assets)
    {
        // The client lists its component types when its module starts; the type names below need them.
        RuntimeHelpers.RunModuleConstructor(typeof(ViewTemplateCollector).Module.ModuleHandle);
        // So do the two UI systems': an assembly lists its types when it loads, which may not have happened
        // yet (a view whose first control is a canvas button would lose its image).
        Tavra.Canvas.CanvasComponents.List();
        Tavra.Widgets.WidgetComponents.Register();
        var views = assets.Where(a => a.Kind == AssetKind.Template && HoldsRefreshRoot(a)).ToList();
        if (views.Count == 0) return assets;
        // The engine builds the templates; a packer run of its own starts one.
        if (Scenes.Kept is null) Engine.Reset();
        using var bundleBytes = new MemoryStream();
        BundleBuilder.Write(bundleName, assets, bundleBytes);
        var bundle = AssetBundle.OpenMemory(bundleBytes.ToArray(), "bundle " + bundleName)
            ?? throw new PackerException($"bundle {bundleName} cannot be read back for its view templates");
        var output = EngineLog.Output;
        try
        {
            // Assets of other bundles are not open here; what a template names of them does not matter to the lists.
            EngineLog.Output = TextWriter.Null;
            var rewritten = new Dictionary<BundleBuilder.Asset, BundleBuilder.Asset>();
            foreach (var view in views)
            {
                var root = bundle.LoadAsset(view.Name, AssetKind.Template) as SceneObject
                    ?? throw new PackerException($"{view.From}: the template does not build");
                rewritten[view] = view with { Bytes = Collect(view, root) };
            }
            return assets.Select(a => rewritten.GetValueOrDefault(a, a)).ToList();
        }
        finally
        {
            EngineLog.Output = output;
            bundle.Unload(true);
        }
    }

    private static bool HoldsRefreshRoot(BundleBuilder.Asset asset)
    {
        var document = TemplateDocument.ParseTemplate(asset.Bytes, asset.Name);
        return document.Roots.Any(Holds);

        static bool Holds(TemplateNode node) =>
            node.Components.Any(c => ViewTemplateCollector.IsRefreshRoot(ComponentRegistry.Resolve(c.TypeName))) || node.Children.Any(Holds);
    }

    private static byte[] Collect(BundleBuilder.Asset view, SceneObject root)
    {
        var json = JsonNode.Parse(view.Bytes) as JsonObject ?? throw new PackerException($"{view.From}: not a JSON object");
        var rootNode = (json["roots"] as JsonArray)?[0] as JsonObject ?? throw new PackerException($"{view.From}: no root object");
        var nodes = new Dictionary<SceneObject, JsonObject>();
        Pair(view, root, rootNode, nodes);
        foreach (var refresh in ViewTemplateCollector.Collect(root))
        {
            var values = ValuesOf(view, refresh, nodes);
            foreach (var (member, list) in Lists)
                values[member] = new JsonArray(list(refresh).Select(c => (JsonNode)Reference(view, root, c)).ToArray());
            foreach (var control in refresh.lstHasEvent ?? [])
                ValuesOf(view, control, nodes)["className"] = ((Client.Script.IUpdateControl)control).className;
        }
        foreach (var viewBase in root.GetAllInChildren<CRynViewBase>(includeInactive: true))
            if (viewBase.cRefreshView is { } refreshView) ValuesOf(view, viewBase, nodes)["cRefreshView"] = Reference(view, root, refreshView);
        return JsonSerializer.SerializeToUtf8Bytes(json);
    }

    // The template's objects were made from its JSON objects child by child, in order.
    private static void Pair(BundleBuilder.Asset view, SceneObject obj, JsonObject node, Dictionary<SceneObject, JsonObject> nodes)
    {
        nodes[obj] = node;
        var children = node["children"] as JsonArray ?? [];
        var made = obj.Transform.Children;
        // Objects a component makes for itself when it wakes (an input field's caret) come after the authored ones.
        if (made.Count < children.Count) throw new PackerException($"{view.From}: {obj.Name} was built with {made.Count} of its {children.Count} children");
        for (int i = 0; i < children.Count; i++)
            Pair(view, made[i].Owner, children[i] as JsonObject ?? throw new PackerException($"{view.From}: a child of {obj.Name} is not an object"), nodes);
    }

    // The JSON values of a component: its object's components that were made, in order, are its entries
    // whose types the engine knows (the transform is given apart).
    private static JsonObject ValuesOf(BundleBuilder.Asset view, Component component, Dictionary<SceneObject, JsonObject> nodes)
    {
        var node = nodes[component.Owner];
        var made = component.Owner.AllComponents.Where(c => c is not Transform).ToList();
        int index = made.IndexOf(component);
        var entries = (node["components"] as JsonArray ?? [])
            .OfType<JsonObject>()
            .Where(e => ComponentRegistry.Resolve((string?)e["type"]) is { } type && !typeof(Transform).IsAssignableFrom(type))
            .ToList();
        if (index < 0 || index >= entries.Count || ComponentRegistry.Resolve((string?)entries[index]["type"]) != component.GetType())
            throw new PackerException($"{view.From}: the {component.GetType().Name} of {PathOf(component.Owner)} is not where its JSON says");
        if (entries[index]["values"] is JsonObject values) return values;
        var added = new JsonObject();
        entries[index]["values"] = added;
        return added;
    }

    private static JsonObject Reference(BundleBuilder.Asset view, SceneObject root, Component component)
    {
        var obj = component.Owner;
        // A path names the first child of each name, so a control behind a namesake cannot be named.
        for (var o = obj; o != root; o = o.Transform.Parent!.Owner)
        {
            var first = o.Transform.Parent!.Children.First(c => c.Owner.Name == o.Name).Owner;
            if (!ReferenceEquals(first, o))
                throw new PackerException($"{view.From}: {PathOf(obj)} cannot be referred to, an object before it under {o.Transform.Parent.Owner.Name} has the name {o.Name}");
        }
        var type = component.GetType();
        string typeName = ComponentRegistry.Resolve(type.Name) == type ? type.Name : type.FullName!;
        int index = obj.AllComponents.Where(type.IsInstanceOfType).ToList().IndexOf(component);
        var reference = new JsonObject { ["$component"] = RelativePath(root, obj), ["type"] = typeName };
        if (index > 0) reference["index"] = index;
        return reference;
    }

    private static string RelativePath(SceneObject root, SceneObject obj)
    {
        var names = new List<string>();
        for (var o = obj; o != root; o = o.Transform.Parent!.Owner) names.Add(o.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    private static string PathOf(SceneObject obj) => obj.Transform.Parent is null ? obj.Name : PathOf(obj.Transform.Parent.Owner) + "/" + obj.Name;
}
