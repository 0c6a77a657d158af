/*
 * Carries Color to and from scripts: Push builds a four-field table and gives it the library's
 * type, while TryRead accepts any table with numeric r, g and b, whatever its metatable.
 */
using Tavra;
using Vesko;
using static Client.Script.ScriptMathTables;

namespace Client.Script;

/// <summary>Color as the script table {r, g, b, a} with channels 0 to 1; a missing a reads as 1 (opaque).</summary>
public sealed unsafe class ColorConverter : IValueConverter<Color>
{
    public void Push(LuaState state, IntPtr L, in Color c)
    {
        NewValue(L, 4);
        SetNumber(L, "r"u8, c.R);
        SetNumber(L, "g"u8, c.G);
        SetNumber(L, "b"u8, c.B);
        SetNumber(L, "a"u8, c.A);
        SetType(L, ColorKey);
    }

    public bool TryRead(LuaState state, IntPtr L, int idx, out Color c)
    {
        c = default;
        int t = TableIndex(L, idx);
        if (t == 0 || !TryGetNumber(L, t, "r"u8, out double r) || !TryGetNumber(L, t, "g"u8, out double g)
            || !TryGetNumber(L, t, "b"u8, out double b)) return false;
        // A non-numeric a also becomes 1.
        if (!TryGetNumber(L, t, "a"u8, out double a)) a = 1;
        // Narrowed to float without clamping, so 1.5 stays 1.5.
        c = new Color((float)r, (float)g, (float)b, (float)a);
        return true;
    }
}
