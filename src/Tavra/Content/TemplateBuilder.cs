using System.Text.Json;

namespace Tavra;

/// <summary>
/// Makes the objects of a <see cref="TemplateDocument"/> on the main thread: each tree is built inactive
/// through <see cref="SceneObject.Add(Type)"/>, then the values are set (references inside the tree are
/// found by path once every object exists), then each root takes its own active flag, so the components
/// wake with their values in place. Unknown component types and values that do not fit are logged and
/// skipped; the rest of the template still loads.
/// </summary>
internal sealed class TemplateBuilder
{
    private readonly TemplateDocument document;
    private readonly AssetBundle? bundle;
    private readonly List<SceneObject> roots = [];
    private readonly List<(Component Component, JsonElement Values)> pending = [];
    private readonly string where;

    private TemplateBuilder(TemplateDocument document, AssetBundle? bundle)
    {
        this.document = document;
        this.bundle = bundle;
        where = "template " + document.Name + (bundle != null ? " of bundle " + bundle.Name : "");
    }

    /// <summary>Builds every root of the document; under <paramref name="parent"/> when given, else in the scene new objects go to.</summary>
    /// <param name="activate">False leaves every root inactive (its own flag is then up to the caller).</param>
    public static List<SceneObject> Build(TemplateDocument document, AssetBundle? bundle, Transform? parent, bool activate = true)
    {
        var builder = new TemplateBuilder(document, bundle);
        try
        {
            foreach (var node in document.Roots) builder.MakeTree(node, parent, root: true);
            foreach (var (component, values) in builder.pending) builder.ApplyValues(component, values, 0);
        }
        catch
        {
            // Nothing half-built stays behind (the roots are inactive, so no component woke).
            foreach (var root in builder.roots) root.DestroyNow();
            throw;
        }
        if (activate)
            for (int i = 0; i < builder.roots.Count; i++)
                if (builder.roots[i].IsAlive()) builder.roots[i].Active = document.Roots[i].Active;
        return builder.roots;
    }

    private SceneObject MakeTree(TemplateNode node, Transform? parent, bool root)
    {
        var obj = new SceneObject(node.Name, active: !root && node.Active) { Layer = node.Layer, Tag = node.Tag };
        if (root) roots.Add(obj);
        if (node.IsRect) obj.Add<RectTransform>();
        if (parent != null) obj.Transform.SetParent(parent, keepWorldPlacement: false);
        if (node.Placement is { } placement) Place(obj, placement);
        foreach (var c in node.Components)
        {
            var type = ComponentRegistry.Resolve(c.TypeName);
            if (type is null)
            {
                EngineLog.Warning($"{where}: unknown component type \"{c.TypeName}\" on {node.Name} skipped");
                continue;
            }
            if (typeof(Transform).IsAssignableFrom(type))
            {
                EngineLog.Warning($"{where}: the transform of {node.Name} is given by \"transform\" or \"rect\", not as a component");
                continue;
            }
            var component = obj.Add(type);
            component.Enabled = c.Enabled;
            if (c.Values is { } values) pending.Add((component, values));
        }
        foreach (var child in node.Children) MakeTree(child, obj.Transform, root: false);
        return obj;
    }

    private void Place(SceneObject obj, JsonElement placement)
    {
        var t = obj.Transform;
        try
        {
            if (t is RectTransform rect)
            {
                if (placement.TryGetProperty("anchorMin", out var v)) rect.AnchorMin = Vector2Of(v);
                if (placement.TryGetProperty("anchorMax", out v)) rect.AnchorMax = Vector2Of(v);
                if (placement.TryGetProperty("pivot", out v)) rect.Pivot = Vector2Of(v);
                if (placement.TryGetProperty("sizeDelta", out v)) rect.SizeDelta = Vector2Of(v);
                // Left out, the anchored position is zero: the pivot sits on its anchor point, wherever the
                // parent's pivot is.
                rect.AnchoredPosition = placement.TryGetProperty("anchoredPosition", out v) ? Vector2Of(v) : Vector2.Zero;
                if (placement.TryGetProperty("z", out v)) rect.LocalPosition = rect.LocalPosition with { Z = v.ValueKind == JsonValueKind.Number ? (float)v.GetDouble() : throw new FormatException("z is not a number") };
            }
            else if (placement.TryGetProperty("position", out var p))
            {
                var n = TemplateValues.Numbers(p, 3, 3);
                t.LocalPosition = new Vector3(n[0], n[1], n[2]);
            }
            if (placement.TryGetProperty("rotation", out var r))
            {
                var n = TemplateValues.Numbers(r, 4, 4);
                t.LocalRotation = new Quaternion(n[0], n[1], n[2], n[3]).Normalized();
            }
            else if (placement.TryGetProperty("euler", out var e))
            {
                var n = TemplateValues.Numbers(e, 3, 3);
                t.LocalEulerAngles = new Vector3(n[0], n[1], n[2]);
            }
            if (placement.TryGetProperty("scale", out var s))
            {
                var n = TemplateValues.Numbers(s, 3, 3);
                t.LocalScale = new Vector3(n[0], n[1], n[2]);
            }
        }
        catch (FormatException e)
        {
            EngineLog.Warning($"{where}: the placement of {obj.Name} is refused: {e.Message}");
        }
    }

    private static Vector2 Vector2Of(JsonElement json)
    {
        var n = TemplateValues.Numbers(json, 2, 2);
        return new Vector2(n[0], n[1]);
    }

    /// <summary>Sets the members named in <paramref name="values"/>; a member that is unknown or does not take its value is logged and skipped.</summary>
    internal void ApplyValues(object target, JsonElement values, int depth)
    {
        foreach (var property in values.EnumerateObject())
        {
            var member = MemberTable.Find(target.GetType(), property.Name);
            if (member is null)
            {
                EngineLog.Warning($"{where}: {target.GetType().Name} has no value \"{property.Name}\"; skipped");
                continue;
            }
            try
            {
                member.Set(target, TemplateValues.Read(property.Value, member.Type, this, depth));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Also what a component's own setter throws at a value it does not take.
                EngineLog.Warning($"{where}: {target.GetType().Name}.{property.Name} is refused: {e.Message}");
            }
        }
    }

    /// <summary>The object, component or asset a reference value names.</summary>
    internal object? ResolveReference(JsonElement json, string marker, Type wanted)
    {
        object? found = marker switch
        {
            "$object" => FindObject(Text(json, "$object")),
            "$component" => FindComponent(json),
            "$builtin" => BuiltinResources.Load(Text(json, "$builtin")),
            "$sprite" => TemplateAssets.ResolveSprite(bundle, Optional(json, "bundle"), Text(json, "atlas"), Text(json, "$sprite")),
            _ => TemplateAssets.Resolve(bundle, Optional(json, "bundle"), Text(json, "$asset"), Optional(json, "kind"), wanted),
        };
        if (found is null) throw new FormatException("nothing found for " + json.GetRawText());
        if (!wanted.IsInstanceOfType(found) && found is SceneObject obj && typeof(Component).IsAssignableFrom(wanted))
            found = obj.AllComponents.FirstOrDefault(wanted.IsInstanceOfType);
        if (found is null || !wanted.IsInstanceOfType(found)) throw new FormatException($"{json.GetRawText()} is no {wanted.Name}");
        return found;
    }

    private SceneObject? FindObject(string path)
    {
        SceneObject? current;
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        int first = 0;
        if (roots.Count == 1) current = roots[0];
        else
        {
            // A scene has several roots: the path starts with the root's name.
            if (parts.Length == 0) return null;
            current = roots.Find(r => r.Name == parts[0]);
            first = 1;
        }
        for (int i = first; i < parts.Length && current != null; i++)
        {
            if (parts[i] == ".") continue;
            current = current.Transform.Children.FirstOrDefault(c => c.Owner.Name == parts[i])?.Owner;
        }
        return current;
    }

    private Component? FindComponent(JsonElement json)
    {
        var obj = FindObject(Text(json, "$component"));
        if (obj is null) return null;
        string typeName = Text(json, "type");
        var type = ComponentRegistry.Resolve(typeName) ?? throw new FormatException($"unknown component type \"{typeName}\"");
        int index = json.TryGetProperty("index", out var i) && i.IsInt32(out int n) ? n : 0;
        return obj.AllComponents.Where(type.IsInstanceOfType).Skip(index).FirstOrDefault();
    }

    private static string Text(JsonElement json, string property) =>
        json.TryGetProperty(property, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException($"\"{property}\" is not a text");

    private static string? Optional(JsonElement json, string property) =>
        json.TryGetProperty(property, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
