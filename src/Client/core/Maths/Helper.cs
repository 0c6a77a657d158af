using System.Security.Cryptography;
using System.Text;
using Client.Script;
using Tavra;

namespace Client.Core;

/// <summary>Digests of texts and files, named messages to engine objects, file and asset checks,
/// and Lua functions turned into callbacks. Open to scripts.</summary>
public static class Helper
{
    /// <summary>MD5 of the UTF-8 text <paramref name="str"/> followed by <paramref name="param"/>,
    /// as 32 upper-case hex digits; a missing text reads as empty.</summary>
    public static string md5(string? str, string? param) =>
        Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes((str ?? "") + (param ?? ""))));

    public static string md5(string? str) => md5(str, "");

    /// <summary>MD5 of a file's bytes as 32 lower-case hex digits; empty for a missing file, and
    /// empty with a logged error when it cannot be read. Any thread.</summary>
    public static string GetMD5HashFromFile(string fileName)
    {
        if (!File.Exists(fileName)) return "";
        try
        {
            using var stream = File.OpenRead(fileName);
            return Convert.ToHexStringLower(MD5.HashData(stream));
        }
        catch (Exception e)
        {
            DebugConsole.LogError("GetMD5HashFromFile() fail,error:" + e.Message, 2);
            return "";
        }
    }

    public static void SendMessage(SceneObject? go, string method)
    {
        if (go.IsAlive()) go!.SendMessage(method, null, requireReceiver: false);
    }

    public static void SendMessage(SceneObject? go, string method, string param)
    {
        if (go.IsAlive()) go!.SendMessage(method, param, requireReceiver: false);
    }

    /// <summary>A Lua function as a callback; a callback comes back unchanged; anything else null.</summary>
    public static EVENT_ELEMENT? get_delegate(object? luafunction) => CLuaCLRCommon.get_lua_delegate(luafunction);

    public static bool CheckFileExist(string? strPath) => File.Exists(strPath);

    public static bool CheckAssetExist(string? strName) => CoreServices.FileChecker.CheckFileByName(strName);
}
