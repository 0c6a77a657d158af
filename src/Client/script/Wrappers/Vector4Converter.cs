/*
 * Carries a four-component vector to and from script fields, where a read insists on x, y and z
 * but tolerates a table lacking w.
 */
using Tavra;
using Vesko;
using static Client.Script.ScriptMathTables;

namespace Client.Script;

/// <summary>Vector4 as the script table {x, y, z, w}; a missing w reads as 0, as a Vector3 widens.</summary>
public sealed unsafe class Vector4Converter : IValueConverter<Vector4>
{
    public void Push(LuaState state, IntPtr L, in Vector4 v)
    {
        NewValue(L, 4);
        SetNumber(L, "x"u8, v.X);
        SetNumber(L, "y"u8, v.Y);
        SetNumber(L, "z"u8, v.Z);
        SetNumber(L, "w"u8, v.W);
        SetType(L, Vector4Key);
    }

    public bool TryRead(LuaState state, IntPtr L, int idx, out Vector4 v)
    {
        v = default;
        int t = TableIndex(L, idx);
        if (t == 0 || !TryGetNumber(L, t, "x"u8, out double x) || !TryGetNumber(L, t, "y"u8, out double y)
            || !TryGetNumber(L, t, "z"u8, out double z)) return false;
        // The result is ignored because w is optional; {x=1, y=2, z=3} becomes (1, 2, 3, 0) only
        // as long as a failed TryGetNumber leaves 0 in its out argument.
        TryGetNumber(L, t, "w"u8, out double w);
        v = new Vector4((float)x, (float)y, (float)z, (float)w);
        return true;
    }
}
