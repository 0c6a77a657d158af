namespace Vesko;

/// <summary>
/// An event of an object as scripts see it: <c>obj.onX = obj.onX + f</c> subscribes the function,
/// <c>obj.onX = obj.onX - f</c> unsubscribes it (the same Lua function gives the same handler).
/// </summary>
public sealed class EventObject(Type handlerType, Action<Delegate> add, Action<Delegate> remove)
{
    readonly List<(LuaFunction Function, Delegate Handler)> _handlers = [];

    public Type HandlerType { get; } = handlerType;

    public void Add(LuaFunction function)
    {
        var d = DelegateFactory.Create(HandlerType, function)
            ?? throw new LuaArgumentException($"no conversion of functions to {HandlerType.Name} is registered");
        add(d);
        _handlers.Add((function, d));
    }

    public void Add(Delegate d) => add(d);

    public void Remove(LuaFunction function)
    {
        var s = function.State;
        var L = s.L;
        for (int i = _handlers.Count - 1; i >= 0; i--)
        {
            var h = _handlers[i];
            h.Function.Push(L);
            function.Push(L);
            bool same = LuaNative.lua_rawequal(L, -1, -2) != 0;
            LuaNative.lua_pop(L, 2);
            if (!same) continue;
            remove(h.Handler);
            _handlers.RemoveAt(i);
            h.Function.Dispose();
            function.Dispose();
            return;
        }
        function.Dispose();
    }

    public void Remove(Delegate d) => remove(d);

    public override string ToString() => $"event {HandlerType.Name}";
}
