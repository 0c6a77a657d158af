/*
 * Turns a three-component vector into script fields and back, with a read that either yields all
 * three components or fails.
 */
using Tavra;
using Vesko;
using static Client.Script.ScriptMathTables;

namespace Client.Script;

/// <summary>Vector3 as the script table {x, y, z} of the maths library.</summary>
public sealed unsafe class Vector3Converter : IValueConverter<Vector3>
{
    public void Push(LuaState state, IntPtr L, in Vector3 v)
    {
        NewValue(L, 3);
        SetNumber(L, "x"u8, v.X);
        SetNumber(L, "y"u8, v.Y);
        SetNumber(L, "z"u8, v.Z);
        SetType(L, Vector3Key);
    }

    public bool TryRead(LuaState state, IntPtr L, int idx, out Vector3 v)
    {
        v = default;
        int t = TableIndex(L, idx);
        // Fields other than x, y and z are not looked at, so a table that also has w still reads,
        // with w dropped.
        if (t == 0 || !TryGetNumber(L, t, "x"u8, out double x) || !TryGetNumber(L, t, "y"u8, out double y)
            || !TryGetNumber(L, t, "z"u8, out double z)) return false;
        // Lookups yield doubles, so the casts round: 0.1 arrives as about 0.100000001.
        v = new Vector3((float)x, (float)y, (float)z);
        return true;
    }
}
