using System.Text;
using Client.Script;
using static Vesko.LuaNative;

namespace Cutscene.Bench;

/// <summary>
/// The peer of the record reader: the same chunk run in a plain interpreter state (all libraries, no
/// hook, no memory budget, the JIT on), its table walked into the same maps by the same walk.
/// </summary>
internal static unsafe class PlainReader
{
    public static Dictionary<string, object?> Read(byte[] chunk)
    {
        IntPtr L = luaL_newstate();
        try
        {
            luaL_openlibs(L);
            var name = Encoding.UTF8.GetBytes("=record\0");
            var mode = Encoding.UTF8.GetBytes("t\0");
            fixed (byte* b = chunk)
            fixed (byte* n = name)
            fixed (byte* m = mode)
                if (luaL_loadbufferx(L, b, (nuint)chunk.Length, n, m) != 0) throw new InvalidDataException("the record did not load");
            if (lua_pcall(L, 0, 1, 0) != 0) throw new InvalidDataException("the record failed");
            return MyEditor.UnSerialLuaToHashTable(L);
        }
        finally
        {
            lua_close(L);
        }
    }
}
