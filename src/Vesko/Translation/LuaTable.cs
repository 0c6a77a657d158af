/*
 * Reads and writes a Lua table by pushing it, doing one raw access and putting the stack back to
 * its earlier height. Access from a thread other than the owner's is refused by CheckOwner, not
 * posted as function calls are. Tables and functions read out come back as new references, which
 * the caller should dispose.
 */
using static Vesko.LuaNative;

namespace Vesko;

/// <summary>A Lua table held by managed code. Access is raw: no metamethod runs, nothing raises.</summary>
public sealed class LuaTable : LuaReference
{
    internal LuaTable(LuaState state, int reference) : base(state, reference) { }

    /// <summary>
    /// A missing key reads as null, and writing null removes the key. The key "1" is not the number
    /// 1 of the int indexer.
    /// </summary>
    public object? this[string key]
    {
        get
        {
            var s = State;
            s.CheckOwner();
            IntPtr L = s.L;
            ArgumentNullException.ThrowIfNull(key);
            int top = lua_gettop(L);
            Push(L);
            LuaStrings.Push(L, key);
            lua_rawget(L, -2);
            var v = s.Translator.ToObject(L, -1);
            lua_settop(L, top);
            return v;
        }
        set
        {
            var s = State;
            s.CheckOwner();
            IntPtr L = s.L;
            ArgumentNullException.ThrowIfNull(key);
            int top = lua_gettop(L);
            // Converting the value can throw after table and key are pushed, so the height is
            // restored in a finally.
            try
            {
                Push(L);
                LuaStrings.Push(L, key);
                s.Translator.PushObject(L, value);
                lua_rawset(L, -3);
            }
            finally { lua_settop(L, top); }
        }
    }

    /// <summary>
    /// The index is passed on unchanged, so the first element of an ordinary Lua sequence is 1, not
    /// 0.
    /// </summary>
    public object? this[int index]
    {
        get
        {
            var s = State;
            s.CheckOwner();
            IntPtr L = s.L;
            int top = lua_gettop(L);
            Push(L);
            lua_rawgeti(L, -1, index);
            var v = s.Translator.ToObject(L, -1);
            lua_settop(L, top);
            return v;
        }
        set
        {
            var s = State;
            s.CheckOwner();
            IntPtr L = s.L;
            int top = lua_gettop(L);
            try
            {
                Push(L);
                s.Translator.PushObject(L, value);
                lua_rawseti(L, -2, index);
            }
            finally { lua_settop(L, top); }
        }
    }

    /// <summary>The raw length (the border of the array part).</summary>
    public int Length
    {
        get
        {
            var s = State;
            s.CheckOwner();
            IntPtr L = s.L;
            Push(L);
            // With holes in the table this may be any border, so it is not a count of entries.
            int n = (int)lua_objlen_raw(L, -1);
            lua_pop(L, 1);
            return n;
        }
    }

    /// <summary>Every key and value, in the interpreter's traversal order.</summary>
    public List<KeyValuePair<object?, object?>> ToList()
    {
        var s = State;
        s.CheckOwner();
        IntPtr L = s.L;
        var list = new List<KeyValuePair<object?, object?>>();
        int top = lua_gettop(L);
        Push(L);
        lua_pushnil(L);
        // The table is addressed from the bottom, as top + 1, because keys and values come and go
        // above it.
        while (lua_next(L, top + 1) != 0)
        {
            list.Add(new(s.Translator.ToObject(L, -2), s.Translator.ToObject(L, -1)));
            // Only the value is popped; lua_next needs the key to find the next pair.
            lua_pop(L, 1);
        }
        lua_settop(L, top);
        return list;
    }
}
