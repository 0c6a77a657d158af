using System.Collections.Concurrent;
using System.Reflection;

namespace Tavra;

/// <summary>
/// What the engine knows of one component type, worked out once: which callbacks it overrides, and its
/// methods by name for messages and delayed calls.
/// </summary>
internal sealed class ComponentType
{
    private const BindingFlags InstanceMembers = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly ConcurrentDictionary<Type, ComponentType> Known = new();

    private static readonly (Callback Flag, string Method, Type[] Parameters)[] Overridable =
    [
        (Callback.Awake, "Awake", Type.EmptyTypes),
        (Callback.Enabled, "OnEnabled", Type.EmptyTypes),
        (Callback.Start, "Start", Type.EmptyTypes),
        (Callback.FixedStep, "OnFixedStep", Type.EmptyTypes),
        (Callback.Frame, "OnFrame", Type.EmptyTypes),
        (Callback.LateFrame, "OnLateFrame", Type.EmptyTypes),
        (Callback.Draw, "OnDraw", Type.EmptyTypes),
        (Callback.GuiPass, "OnGuiPass", Type.EmptyTypes),
        (Callback.Disabled, "OnDisabled", Type.EmptyTypes),
        (Callback.Destroyed, "OnDestroyed", Type.EmptyTypes),
        (Callback.AppPause, "OnAppPause", [typeof(bool)]),
        (Callback.AppQuit, "OnAppQuit", Type.EmptyTypes),
    ];

    private readonly Type type;
    private readonly ConcurrentDictionary<string, MethodInfo[]> methodsByName = new(StringComparer.Ordinal);

    private ComponentType(Type type)
    {
        this.type = type;
        foreach (var (flag, name, parameters) in Overridable)
        {
            var method = type.GetMethod(name, InstanceMembers, null, parameters, null);
            if (method is not null && method.DeclaringType != typeof(Component)) Callbacks |= flag;
        }
        LiveLists = LiveComponents.ListsFor(type);
    }

    /// <summary>The live lists a component of this type joins while it is on.</summary>
    public LiveComponents.ListBase[] LiveLists { get; }

    public Callback Callbacks { get; }

    public static ComponentType Of(Type type) => Known.GetOrAdd(type, t => new ComponentType(t));

    public bool Has(Callback callback) => (Callbacks & callback) != 0;

    /// <summary>Instance methods of that name with no parameter or one, most derived first.</summary>
    public MethodInfo[] MethodsNamed(string name) => methodsByName.GetOrAdd(name, FindMethods);

    private MethodInfo[] FindMethods(string name)
    {
        var found = new List<MethodInfo>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(InstanceMembers | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition || m.GetParameters().Length > 1) continue;
                // An override is already listed through the most derived type.
                if (found.Any(f => f.GetBaseDefinition() == m.GetBaseDefinition())) continue;
                found.Add(m);
            }
        }
        return found.ToArray();
    }
}
