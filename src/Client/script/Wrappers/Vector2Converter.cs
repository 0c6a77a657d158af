using Tavra;
using Vesko;
using static Client.Script.ScriptMathTables;

namespace Client.Script;

/// <summary>Vector2 as the script table {x, y}; any table with x and y reads as one (a Vector3 drops its z).</summary>
public sealed unsafe class Vector2Converter : IValueConverter<Vector2>
{
    public void Push(LuaState state, IntPtr L, in Vector2 v)
    {
        NewValue(L, 2);
        SetNumber(L, "x"u8, v.X);
        SetNumber(L, "y"u8, v.Y);
        SetType(L, Vector2Key);
    }

    public bool TryRead(LuaState state, IntPtr L, int idx, out Vector2 v)
    {
        v = default;
        int t = TableIndex(L, idx);
        if (t == 0 || !TryGetNumber(L, t, "x"u8, out double x) || !TryGetNumber(L, t, "y"u8, out double y)) return false;
        v = new Vector2((float)x, (float)y);
        return true;
    }
}
