using System.Reflection;

namespace Tavra;

/// <summary>
/// Templates and assets shipped inside the program, so they work before any bundle is installed: the
/// fallback avatar, effect and object ("default_ava", "default_efx", "default_obj"), the finger mark
/// ("deafult_finger_point"), the message box ("ui_MessageBox"), the system font
/// ("font/ui_font_system"), the grey UI material ("mat/UI-Default-Grey") and the meshes "mesh/plane",
/// "mesh/cube" and "mesh/capsule" (<see cref="BuiltinMeshes"/>). Looked up by
/// "folder/name", or by the name alone. Templates come back as template objects (copy them with
/// <see cref="ObjectCopier"/>); other layers add or replace entries with <see cref="Add"/> and
/// <see cref="AddTemplate"/>.
/// </summary>
public static class BuiltinResources
{
    private const string ResourcePrefix = "Tavra.Content.Builtin.";
    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, Func<object?>> Makers = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, object> Made = new(StringComparer.Ordinal);
    private static bool listed;

    /// <summary>Every path the store answers, in the order they were added.</summary>
    public static IReadOnlyList<string> Paths
    {
        get
        {
            EnsureListed();
            lock (Gate) return Makers.Keys.ToArray();
        }
    }

    /// <summary>Adds (or replaces) an entry made on first use by <paramref name="make"/>.</summary>
    public static void Add(string path, Func<object?> make)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(make);
        EnsureListed();
        lock (Gate)
        {
            Makers[path] = make;
            Made.Remove(path);
        }
    }

    /// <summary>Adds (or replaces) a template given as template JSON.</summary>
    public static void AddTemplate(string path, string json)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(json);
        var document = TemplateDocument.ParseTemplate(bytes, path);
        Add(path, () => NameAfter(TemplateHolder.Build(document, null), path));
    }

    /// <summary>The entry at "folder/name", else the first whose name (the part after the last "/") is that; null when none.</summary>
    public static object? Load(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        EnsureListed();
        Func<object?>? make;
        string key;
        lock (Gate)
        {
            key = Makers.ContainsKey(path) ? path : Makers.Keys.FirstOrDefault(k => NameOf(k) == NameOf(path)) ?? "";
            if (key.Length == 0) return null;
            if (Made.TryGetValue(key, out var made) && StillGood(made)) return made;
            make = Makers[key];
        }
        object? asset;
        try
        {
            asset = make();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            EngineLog.Error($"built-in resource {key} cannot be made: {e.Message}");
            return null;
        }
        if (asset is null) return null;
        lock (Gate) Made[key] = asset;
        return asset;
    }

    public static T? Load<T>(string? path) where T : class => AssetBundle.As<T>(Load(path));

    // A template object belongs to one engine run: after a reset it is made again.
    private static bool StillGood(object made) => made is not SceneObject obj || (obj.IsAlive() && obj.Transform.Root.Owner.RootScene == Scenes.Templates);

    private static string NameOf(string path) => path[(path.LastIndexOf('/') + 1)..];

    private static SceneObject NameAfter(SceneObject obj, string path)
    {
        obj.Name = NameOf(path);
        return obj;
    }

    private static void EnsureListed()
    {
        lock (Gate)
        {
            if (listed) return;
            listed = true;
            var assembly = typeof(BuiltinResources).Assembly;
            foreach (var resource in assembly.GetManifestResourceNames().Where(r => r.StartsWith(ResourcePrefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal))
            {
                // "Tavra.Content.Builtin.ui_MessageBox.json" holds the template "ui_MessageBox".
                string name = resource[ResourcePrefix.Length..^".json".Length];
                Makers[name] = () => NameAfter(TemplateHolder.Build(TemplateDocument.ParseTemplate(ReadResource(assembly, resource), name), null), name);
            }
            Makers["font/ui_font_system"] = () => Font.System;
            Makers["mat/UI-Default-Grey"] = () => new Material(BuiltinShaders.UiGrey, "UI-Default-Grey");
            Makers[BuiltinMeshes.PlanePath] = BuiltinMeshes.Plane;
            Makers[BuiltinMeshes.CubePath] = BuiltinMeshes.Cube;
            Makers[BuiltinMeshes.CapsulePath] = BuiltinMeshes.Capsule;
        }
    }

    private static byte[] ReadResource(Assembly assembly, string resource)
    {
        using var stream = assembly.GetManifestResourceStream(resource)!;
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
