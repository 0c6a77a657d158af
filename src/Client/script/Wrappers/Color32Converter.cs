using Tavra;
using Vesko;
using static Client.Script.ScriptMathTables;

namespace Client.Script;

/// <summary>
/// Color32 as the script table {r, g, b, a} with whole channels 0 to 255 (type Color32 of the maths
/// library); channels read back are rounded and clamped into a byte, a missing a is 255.
/// </summary>
public sealed unsafe class Color32Converter : IValueConverter<Color32>
{
    public void Push(LuaState state, IntPtr L, in Color32 c)
    {
        NewValue(L, 4);
        SetNumber(L, "r"u8, c.R);
        SetNumber(L, "g"u8, c.G);
        SetNumber(L, "b"u8, c.B);
        SetNumber(L, "a"u8, c.A);
        SetType(L, Color32Key);
    }

    public bool TryRead(LuaState state, IntPtr L, int idx, out Color32 c)
    {
        c = default;
        int t = TableIndex(L, idx);
        if (t == 0 || !TryGetNumber(L, t, "r"u8, out double r) || !TryGetNumber(L, t, "g"u8, out double g)
            || !TryGetNumber(L, t, "b"u8, out double b)) return false;
        if (!TryGetNumber(L, t, "a"u8, out double a)) a = 255;
        c = new Color32(ToByte(r), ToByte(g), ToByte(b), ToByte(a));
        return true;
    }

    static byte ToByte(double channel) => double.IsNaN(channel) ? (byte)0 : (byte)Math.Clamp(Math.Round(channel), 0, 255);
}
