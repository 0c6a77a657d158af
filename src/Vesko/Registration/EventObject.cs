using System.Runtime.CompilerServices;

namespace Vesko;

/// <summary>
/// An event of an object as scripts see it: <c>obj.onX = obj.onX + f</c> subscribes the function,
/// <c>obj.onX = obj.onX - f</c> unsubscribes it (the same Lua function finds its handler again).
/// </summary>
public sealed class EventObject(object owner, string name, Type handlerType, Action<Delegate> add, Action<Delegate> remove)
{
    /// <summary>The handlers made from Lua functions, per owner (the object, or the type for static events) and event name.</summary>
    static readonly ConditionalWeakTable<object, Dictionary<string, List<(LuaFunction Function, Delegate Handler)>>> s_handlers = new();

    public Type HandlerType { get; } = handlerType;

    List<(LuaFunction Function, Delegate Handler)> Handlers
    {
        get
        {
            var byName = s_handlers.GetOrCreateValue(owner);
            lock (byName)
            {
                if (!byName.TryGetValue(name, out var list)) byName[name] = list = [];
                return list;
            }
        }
    }

    public void Add(LuaFunction function)
    {
        var d = DelegateFactory.Create(HandlerType, function)
            ?? throw new LuaArgumentException($"no conversion of functions to {HandlerType.Name} is registered");
        add(d);
        Handlers.Add((function, d));
    }

    public void Add(Delegate d) => add(d);

    public void Remove(LuaFunction function)
    {
        var handlers = Handlers;
        var L = function.State.L;
        for (int i = handlers.Count - 1; i >= 0; i--)
        {
            var h = handlers[i];
            if (h.Function.State != function.State) continue;
            h.Function.Push(L);
            function.Push(L);
            bool same = LuaNative.lua_rawequal(L, -1, -2) != 0;
            LuaNative.lua_pop(L, 2);
            if (!same) continue;
            remove(h.Handler);
            handlers.RemoveAt(i);
            h.Function.Dispose();
            break;
        }
        function.Dispose();
    }

    public void Remove(Delegate d) => remove(d);

    public override string ToString() => $"event {name} ({HandlerType.Name})";
}
