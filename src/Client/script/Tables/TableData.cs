using System.Collections;
using System.Globalization;
using Client.Core;
using Vesko;
using static Vesko.LuaNative;

namespace Client.Script;

/// <summary>
/// The script table "TableData": reads framework maps and collections handed to scripts as
/// userdata, without a wrapper for each collection type. Failures are logged and give nil or 0.
/// </summary>
public static unsafe class TableData
{
    public static void Register(IntPtr L) => CLuaCLRCommon.Register(L, new object[,]
    {
        { new ManagedFunction(&GetKeyValue), "GetKeyValue" },
        { new ManagedFunction(&GetCount), "GetCount" },
    }, "TableData");

    /// <summary>The value of the first entry, in the map's own order, whose key in text form is
    /// <paramref name="keyText"/>; false when none matches.</summary>
    public static bool FindValue(IDictionary map, string keyText, out object? value)
    {
        foreach (DictionaryEntry entry in map)
        {
            if (KeyText(entry.Key) == keyText)
            {
                value = entry.Value;
                return true;
            }
        }
        value = null;
        return false;
    }

    /// <summary>The number of elements, counted by walking the collection once.</summary>
    public static int CountOf(IEnumerable collection)
    {
        int count = 0;
        var walk = collection.GetEnumerator();
        try
        {
            while (walk.MoveNext()) count++;
        }
        finally
        {
            (walk as IDisposable)?.Dispose();
        }
        return count;
    }

    /// <summary>A key as text; numbers in the same form as script numbers.</summary>
    public static string KeyText(object? key) => key switch
    {
        null => "",
        double d => ObjectTranslator.NumberText(d),
        float f => ObjectTranslator.NumberText(f),
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => key.ToString() ?? "",
    };

    private static int GetKeyValue(IntPtr L)
    {
        var translator = LuaState.FromCallback(L).Translator;
        try
        {
            var map = CLuaCLRCommon.get_net_object(L, 1) as IDictionary
                ?? throw new ArgumentException("the first argument is no framework map");
            string keyText = lua_type(L, 2) switch
            {
                LUA_TNUMBER => ObjectTranslator.NumberText(lua_tonumber(L, 2)),
                LUA_TSTRING => LuaStrings.ReadString(L, 2),
                LUA_TNIL or LUA_TNONE => throw new ArgumentException("the key is nil"),
                _ => CLuaCLRCommon.JoinWithToString(L, 2, 2).TrimEnd('\t'),
            };
            if (FindValue(map, keyText, out var value)) translator.PushObject(L, value);
            else lua_pushnil(L);
        }
        catch (Exception e)
        {
            DebugConsole.LogError("GetKeyValue Exciption: " + e.Message, 2);
            lua_pushnil(L);
        }
        return 1;
    }

    private static int GetCount(IntPtr L)
    {
        try
        {
            var collection = CLuaCLRCommon.get_net_object(L, 1) as IEnumerable
                ?? throw new ArgumentException("the argument is no framework collection");
            lua_pushnumber(L, CountOf(collection));
        }
        catch (Exception e)
        {
            DebugConsole.LogError("GetCount Exciption: " + e.Message, 2);
            lua_pushnumber(L, 0);
        }
        return 1;
    }
}
