/*
 * Writes a quaternion's four components into script fields on push, and on read builds one from
 * those fields only after every lookup has succeeded.
 */
using Tavra;
using Vesko;
using static Client.Script.ScriptMathTables;

namespace Client.Script;

/// <summary>Quaternion as the script table {x, y, z, w}; all four fields are needed.</summary>
public sealed unsafe class QuaternionConverter : IValueConverter<Quaternion>
{
    public void Push(LuaState state, IntPtr L, in Quaternion q)
    {
        NewValue(L, 4);
        SetNumber(L, "x"u8, q.X);
        SetNumber(L, "y"u8, q.Y);
        SetNumber(L, "z"u8, q.Z);
        SetNumber(L, "w"u8, q.W);
        SetType(L, QuaternionKey);
    }

    public bool TryRead(LuaState state, IntPtr L, int idx, out Quaternion q)
    {
        q = default;
        int t = TableIndex(L, idx);
        // The chain stops at the first failed lookup, so {x, y, z} without w returns false and q
        // stays at the default assigned above.
        if (t == 0 || !TryGetNumber(L, t, "x"u8, out double x) || !TryGetNumber(L, t, "y"u8, out double y)
            || !TryGetNumber(L, t, "z"u8, out double z) || !TryGetNumber(L, t, "w"u8, out double w)) return false;
        q = new Quaternion((float)x, (float)y, (float)z, (float)w);
        return true;
    }
}
