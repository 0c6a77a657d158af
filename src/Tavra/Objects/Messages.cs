using System.Reflection;

namespace Tavra;

/// <summary>Calls methods by name on the components of an object, through the per-type method table.</summary>
internal static class Messages
{
    public static bool Send(SceneObject obj, string method, object? argument, bool requireReceiver)
    {
        ArgumentNullException.ThrowIfNull(method);
        if (obj.IsDestroyed) return false;
        bool received = false;
        foreach (var c in obj.Components.ToArray())
        {
            if (c.IsDestroyed) continue;
            var target = Pick(c.TypeInfo.MethodsNamed(method), argument);
            if (target is null) continue;
            received = true;
            Invoke(c, target, argument);
        }
        if (!received && requireReceiver)
            EngineLog.Error("no component of " + obj.Name + " has a method " + method);
        return received;
    }

    /// <summary>Calls a method by name with no argument; false when the component has none of that name.</summary>
    public static bool CallByName(Component c, string method)
    {
        var target = Pick(c.TypeInfo.MethodsNamed(method), null);
        if (target is null) return false;
        Invoke(c, target, null);
        return true;
    }

    // With an argument, a method that can take it wins over one with no parameter; without, the other way round.
    private static MethodInfo? Pick(MethodInfo[] methods, object? argument)
    {
        MethodInfo? none = null, one = null;
        foreach (var m in methods)
        {
            var ps = m.GetParameters();
            if (ps.Length == 0) none ??= m;
            else if (Accepts(ps[0].ParameterType, argument)) one ??= m;
        }
        return argument is null ? none ?? one : one ?? none;
    }

    private static bool Accepts(Type parameter, object? argument) =>
        argument is null ? !parameter.IsValueType || Nullable.GetUnderlyingType(parameter) is not null : parameter.IsInstanceOfType(argument);

    private static void Invoke(Component c, MethodInfo method, object? argument)
    {
        try
        {
            method.Invoke(c, method.GetParameters().Length == 0 ? null : [argument]);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            EngineLog.Exception(e.InnerException);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }
}
