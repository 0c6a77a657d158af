/*
 * Lets Lua create and edit a managed struct held as userdata. Getters need only its value, while
 * setters must reach the boxed struct itself, or a script's assignment would change a copy and be
 * lost. Callbacks return the number of results they pushed.
 */
using Vesko;
using static Vesko.LuaNative;

namespace Client.Script;

/// <summary>The script class "MsgNode": MsgNode.New(id, msg) and the read/write fields "id" and "msg".</summary>
public static unsafe class MsgNodeWrap
{
    /// <summary>Registers the class into the module that is open.</summary>
    public static void Register(IntPtr L)
    {
        VeskoApi.vesko_beginclass(L, "MsgNode", typeof(MsgNode));
        VeskoApi.vesko_static(L, "New", new ManagedFunction(&New));
        VeskoApi.vesko_variable(L, "id", new ManagedFunction(&GetId), new ManagedFunction(&SetId));
        VeskoApi.vesko_variable(L, "msg", new ManagedFunction(&GetMsg), new ManagedFunction(&SetMsg));
        VeskoApi.vesko_endclass(L);
    }

    private static ObjectTranslator Translator(IntPtr L) => LuaState.FromCallback(L).Translator;

    private static int New(IntPtr L)
    {
        var t = Translator(L);
        // The id is checked as a string, while msg is optional: New("a") leaves it null because
        // only one argument is on the stack.
        var node = new MsgNode(ObjectTranslator.CheckString(L, 1), lua_gettop(L) >= 2 ? t.ToObject(L, 2) : null);
        t.PushUserdata(L, node);
        return 1;
    }

    private static int GetId(IntPtr L)
    {
        CLuaCLRCommon.push_lua_string(L, Translator(L).CheckValue<MsgNode>(L, 1).id);
        return 1;
    }

    private static int SetId(IntPtr L)
    {
        // CheckBoxed returns a reference into the box, so the assignment changes the object the
        // script holds.
        Translator(L).CheckBoxed<MsgNode>(L, 1).id = ObjectTranslator.CheckString(L, 2);
        return 0;
    }

    private static int GetMsg(IntPtr L)
    {
        var t = Translator(L);
        t.PushObject(L, t.CheckValue<MsgNode>(L, 1).msg);
        return 1;
    }

    private static int SetMsg(IntPtr L)
    {
        var t = Translator(L);
        // Index 2 is the assigned value, converted to a managed object before it is stored.
        t.CheckBoxed<MsgNode>(L, 1).msg = t.ToObject(L, 2);
        return 0;
    }
}
