/*
 * Carries a TestVector between C# and Lua as a table whose number fields are read and written raw,
 * so no metamethod runs for them. Install registers the converter, which HostileRunner's child
 * does before its first case. Push leaves one new table on the stack, while TryRead leaves the
 * stack as it found it.
 */
using static Vesko.LuaNative;

namespace Vesko.Tests.Fixtures;

/// <summary>Vectors cross as tables {x, y, z} with the script-side metatable "Vector3" when it exists.</summary>
public sealed class TestVectorConverter : IValueConverter<TestVector>
{
    static readonly byte[] X = "x"u8.ToArray(), Y = "y"u8.ToArray(), Z = "z"u8.ToArray();

    public static void Install() => ValueConverters.Register(new TestVectorConverter());

    public void Push(LuaState state, IntPtr L, in TestVector v)
    {
        lua_createtable(L, 0, 3);
        Set(L, X, v.x);
        Set(L, Y, v.y);
        Set(L, Z, v.z);
        int mt = state.GetGlobalRef("Vector3");
        if (mt != LUA_NOREF)
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, mt);
            lua_setmetatable(L, -2);
        }
    }

    public bool TryRead(LuaState state, IntPtr L, int idx, out TestVector v)
    {
        v = default;
        if (lua_type(L, idx) != LUA_TTABLE) return false;
        if (!Get(L, idx, X, out v.x) || !Get(L, idx, Y, out v.y) || !Get(L, idx, Z, out v.z)) return false;
        return true;
    }

    static void Set(IntPtr L, byte[] key, double value)
    {
        LuaStrings.Push(L, key);
        lua_pushnumber(L, value);
        lua_rawset(L, -3);
    }

    static bool Get(IntPtr L, int idx, byte[] key, out double value)
    {
        // Made absolute before the key is pushed, which would shift a relative index: with 5
        // values on the stack, -1 becomes 5.
        if (idx < 0) idx = lua_gettop(L) + idx + 1;
        LuaStrings.Push(L, key);
        lua_rawget(L, idx);
        // Tests the type without conversion, so a numeric string such as "1" is refused.
        bool ok = lua_type(L, -1) == LUA_TNUMBER;
        value = ok ? lua_tonumber(L, -1) : 0;
        lua_pop(L, 1);
        return ok;
    }
}
