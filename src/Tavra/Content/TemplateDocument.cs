/*
 * Turns the UTF-8 JSON of a template or scene into a checked tree of nodes, which TemplateBuilder
 * later walks to make the objects. Parse tests the input as a whole (size, encoding, JSON,
 * version, roots), then ReadNode descends through the children with one shared set of counters. A
 * breach of shape or of a cap throws, so the caller gets no partial document. Component values and
 * placements are checked here just for being JSON objects; what they contain is read later, where
 * a misfit is logged and skipped.
 */
using System.Text.Json;

namespace Tavra;

/// <summary>One object of a template as read: name, flags, placement, components and children.</summary>
internal sealed class TemplateNode
{
    public required string Name { get; init; }
    public bool Active { get; init; } = true;
    public int Layer { get; init; }
    public string Tag { get; init; } = "";
    /// <summary>
    /// Raw JSON of "rect" or "transform"; null when the object has neither, and the builder then
    /// leaves the transform as it was made.
    /// </summary>
    public JsonElement? Placement { get; init; }
    /// <summary>
    /// Set by the presence of "rect", even an empty one: the builder adds a RectTransform before it
    /// parents and places the object.
    /// </summary>
    public bool IsRect { get; init; }
    public List<TemplateComponent> Components { get; } = [];
    public List<TemplateNode> Children { get; } = [];
}

/// <summary>One component of a template object: its type name, enabled flag and values (still JSON).</summary>
internal sealed record TemplateComponent(string TypeName, bool Enabled, JsonElement? Values);

/// <summary>
/// A template (or a scene: several roots) read from JSON and checked: its shape, and caps on its size,
/// nesting and number of objects, since templates come from downloaded bundles. Reading needs no engine
/// and may run on a load worker; <see cref="TemplateBuilder"/> makes the objects on the main thread.
/// </summary>
internal sealed class TemplateDocument
{
    /// <summary>
    /// Compared for equality, so a lower number is refused as well as a higher one.
    /// </summary>
    public const int FormatVersion = 1;
    public const int MaxBytes = 16 * 1024 * 1024;
    /// <summary>
    /// Counted over the whole document, not per root; exactly 100,000 objects still pass.
    /// </summary>
    public const int MaxObjects = 100_000;
    public const int MaxComponents = 400_000;
    /// <summary>
    /// Roots are at depth 1, so 64 levels pass and the 65th is refused. This also bounds the
    /// recursion of ReadNode here and of MakeTree in the builder.
    /// </summary>
    public const int MaxTreeDepth = 64;
    public const int MaxNameLength = 1024;

    private TemplateDocument(string name, List<TemplateNode> roots, int objects)
    {
        Name = name;
        Roots = roots;
        ObjectCount = objects;
    }

    public string Name { get; }

    public List<TemplateNode> Roots { get; }

    /// <summary>
    /// Roots and descendants together, as ReadNode counted them.
    /// </summary>
    public int ObjectCount { get; }

    /// <summary>A template asset: one root object (a scene may have several).</summary>
    public static TemplateDocument ParseTemplate(ReadOnlyMemory<byte> json, string name)
    {
        var document = Parse(json, name);
        // Parse has already refused an empty root list, so this catches two or more.
        // TemplateHolder.Build hands out the first root alone, and the builder resolves paths
        // relative to the root when there is a single one.
        if (document.Roots.Count != 1) throw new InvalidDataException($"template {name} has {document.Roots.Count} root objects, not one");
        return document;
    }

    /// <exception cref="InvalidDataException">The JSON is not a template this reader takes.</exception>
    public static TemplateDocument Parse(ReadOnlyMemory<byte> json, string name)
    {
        // Comes first, so oversized input costs neither the UTF-8 scan nor a parse.
        if (json.Length > MaxBytes) throw new InvalidDataException($"template {name} is larger than {MaxBytes} bytes");
        // Texts are read out of the JSON later; a broken byte sequence is refused here, with the template.
        if (!System.Text.Unicode.Utf8.IsValid(json.Span)) throw new InvalidDataException($"template {name} is not UTF-8 text");
        JsonElement root;
        // The parser's own depth limit is 64 * 2 + 32 = 160, because a level of objects costs two
        // JSON levels, the object and its "children" list. The object at tree depth 64 sits at
        // JSON depth 129 and its component's "values" at 132, which leaves 28 levels for nesting
        // inside the values. Deeper JSON fails as a JsonException and is rethrown below.
        try
        {
            // Values are kept as JSON until the objects are made, so the document is cloned out of its pool.
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = MaxTreeDepth * 2 + 32 });
            root = document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"template {name} is not valid JSON: {e.Message}");
        }
        // Needed before the lookups below: TryGetProperty throws InvalidOperationException on an
        // element that is not an object.
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"template {name} is not a JSON object");
        if (!root.TryGetProperty("version", out var version) || !version.IsInt32(out int v) || v != FormatVersion)
            throw new InvalidDataException($"template {name} is not of template format version {FormatVersion}");
        // Refusing an empty list is what lets TemplateHolder.Build take the first root without a
        // check.
        if (!root.TryGetProperty("roots", out var rootList) || rootList.ValueKind != JsonValueKind.Array || rootList.GetArrayLength() == 0)
            throw new InvalidDataException($"template {name} has no root objects");
        var counts = new Counts();
        var roots = new List<TemplateNode>();
        // Keeps the order of the JSON list; TemplateBuilder.Build matches its built roots to these
        // nodes by index when it sets their active flags.
        foreach (var item in rootList.EnumerateArray()) roots.Add(ReadNode(item, name, 1, counts));
        return new TemplateDocument(name, roots, counts.Objects);
    }

    /// <summary>
    /// Running totals for one Parse call. It is a class so that the recursive ReadNode calls add to
    /// the same instance; a struct passed by value would count each branch apart.
    /// </summary>
    private sealed class Counts
    {
        public int Objects;
        public int Components;
    }

    /// <summary>
    /// Reads one object and then, depth first, its children. The depth and count checks run before
    /// anything is read from the item, so a document over a cap stops at the first object beyond
    /// it.
    /// </summary>
    private static TemplateNode ReadNode(JsonElement item, string template, int depth, Counts counts)
    {
        if (depth > MaxTreeDepth) throw new InvalidDataException($"template {template} nests objects deeper than {MaxTreeDepth}");
        if (++counts.Objects > MaxObjects) throw new InvalidDataException($"template {template} holds more than {MaxObjects} objects");
        if (item.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"template {template}: an object is not a JSON object");
        // A missing name becomes "Object", while an empty text is kept as it is.
        string name = Text(item, "name", template) ?? "Object";
        if (name.Length > MaxNameLength) throw new InvalidDataException($"template {template}: an object name is longer than {MaxNameLength}");
        int layer = 0;
        // With no "layer" the condition stops at its first part and layer keeps its 0.
        if (item.TryGetProperty("layer", out var layerValue) && (!layerValue.IsInt32(out layer) || layer is < 0 or > 31))
            throw new InvalidDataException($"template {template}: object {name} has a layer outside 0 to 31");
        JsonElement? placement = null;
        bool rect = false;
        // "rect" wins when both are given, and "transform" is then not looked at, not even for its
        // shape.
        if (item.TryGetProperty("rect", out var r)) { placement = Obj(r, template, name, "rect"); rect = true; }
        else if (item.TryGetProperty("transform", out var t)) placement = Obj(t, template, name, "transform");
        var node = new TemplateNode
        {
            Name = name,
            Active = Flag(item, "active", template, name),
            Layer = layer,
            Tag = Text(item, "tag", template) ?? "",
            Placement = placement,
            IsRect = rect,
        };
        if (item.TryGetProperty("components", out var components))
        {
            if (components.ValueKind != JsonValueKind.Array) throw new InvalidDataException($"template {template}: the components of {name} are not a list");
            foreach (var c in components.EnumerateArray())
            {
                if (++counts.Components > MaxComponents) throw new InvalidDataException($"template {template} holds more than {MaxComponents} components");
                if (c.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"template {template}: a component of {name} is not an object");
                string type = Text(c, "type", template) ?? throw new InvalidDataException($"template {template}: a component of {name} has no type");
                // Without "values" this stays null and the builder queues nothing for the
                // component.
                JsonElement? values = c.TryGetProperty("values", out var v) ? Obj(v, template, name, "values") : null;
                // The type name is not looked up here; the builder resolves it and skips an
                // unknown one with a warning, so such a template still parses.
                node.Components.Add(new TemplateComponent(type, Flag(c, "enabled", template, name), values));
            }
        }
        if (item.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw new InvalidDataException($"template {template}: the children of {name} are not a list");
            foreach (var child in children.EnumerateArray()) node.Children.Add(ReadNode(child, template, depth + 1, counts));
        }
        return node;
    }

    /// <summary>
    /// Passes the element through unchanged once its kind is checked.
    /// </summary>
    private static JsonElement Obj(JsonElement value, string template, string name, string what) =>
        value.ValueKind == JsonValueKind.Object ? value : throw new InvalidDataException($"template {template}: the {what} of {name} is not an object");

    /// <summary>
    /// A missing flag means true, so objects are active and components enabled unless the template
    /// says false. A JSON null counts as present and is refused.
    /// </summary>
    private static bool Flag(JsonElement item, string property, string template, string name)
    {
        if (!item.TryGetProperty(property, out var value)) return true;
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new InvalidDataException($"template {template}: \"{property}\" of {name} is not true or false"),
        };
    }

    /// <summary>
    /// Null stands for a missing property, which lets callers add a default with ??; a property
    /// that is present but no text, JSON null included, throws.
    /// </summary>
    private static string? Text(JsonElement item, string property, string template)
    {
        if (!item.TryGetProperty(property, out var value)) return null;
        return value.ValueKind == JsonValueKind.String ? value.GetString() : throw new InvalidDataException($"template {template}: \"{property}\" is not a text");
    }
}
