namespace Tavra;

/// <summary>
/// The shaders by name. The built-in ones are always there (see <see cref="BuiltinShaders"/>); later
/// subsystems register their own. A material naming an unknown shader draws with the UI default, and the
/// name is warned about once.
/// </summary>
public static class Shaders
{
    private static readonly Dictionary<string, Shader> ByName = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Warned = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    static Shaders() => BuiltinShaders.RegisterAll();

    /// <summary>Grows with every registration, so materials know when to look their shader up again.</summary>
    internal static int Generation { get; private set; }

    /// <summary>Registers (or replaces) a shader under its name.</summary>
    public static void Register(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        lock (Gate)
        {
            if (ByName.TryGetValue(shader.Name, out var old)) shader.Version = old.Version + 1;
            ByName[shader.Name] = shader;
            Warned.Remove(shader.Name);
            Generation++;
        }
    }

    public static Shader? Find(string name)
    {
        lock (Gate) return ByName.TryGetValue(name, out var shader) ? shader : null;
    }

    public static bool Contains(string name) => Find(name) is not null;

    /// <summary>The shader of that name, or the UI default with a warning the first time a name is missing.</summary>
    public static Shader Resolve(string name)
    {
        lock (Gate)
        {
            if (ByName.TryGetValue(name, out var shader)) return shader;
            if (Warned.Add(name)) EngineLog.Warning("shader \"" + name + "\" is not registered; drawing with " + BuiltinShaders.UiDefault);
            return ByName[BuiltinShaders.UiDefault];
        }
    }

    public static IReadOnlyCollection<string> Names
    {
        get { lock (Gate) return ByName.Keys.ToArray(); }
    }
}
