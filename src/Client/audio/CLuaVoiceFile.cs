using Client.Net;
using Client.Script;
using Tavra;
using Vesko;
using static Vesko.LuaNative;

namespace Client.Audio;

/// <summary>
/// The script table "VoiceFile": the voice cache's files for scripts, contents passed as ids of the
/// script host's byte buffers so a recording can travel inside game messages. It runs on the thread of
/// the state it was registered into. A string argument that is not a string counts as "".
/// </summary>
public static unsafe class CLuaVoiceFile
{
    public const string TableName = "VoiceFile";

    public static void Register(IntPtr L) => CLuaCLRCommon.Register(L, new object[,]
    {
        { new ManagedFunction(&GetPathVoiceCache), "getPathVoiceCache" },
        { new ManagedFunction(&FileToBytes), "fileToBytes" },
        { new ManagedFunction(&BytesToFile), "BytesToFile" },
        { new ManagedFunction(&CheckFileExists), "checkFileExists" },
        { new ManagedFunction(&CheckDirectoryAndCreate), "checkDirectoryAndCreate" },
        { new ManagedFunction(&ClearVoiceCache), "clearVoiceCache" },
    }, TableName);

    private static int GetPathVoiceCache(IntPtr L)
    {
        CLuaCLRCommon.push_lua_string(L, CVoiceFile.getPathVoiceCache());
        return 1;
    }

    // The id of a new buffer holding the file, packed to its size; nil for an empty path or no such file.
    private static int FileToBytes(IntPtr L)
    {
        var bytes = CVoiceFile.fileToBytes(CLuaCLRCommon.get_lua_string(L, 1, ""));
        if (bytes == null)
        {
            CLuaCLRCommon.push_lua_nil(L);
            return 1;
        }
        var buffer = new CBytesBuffer(Math.Max(1, bytes.Length));
        buffer.write(bytes, bytes.Length, 0);
        buffer.pack();
        CLuaCLRCommon.push_lua_number(L, CLuaGlobalBufferFilter.add(buffer));
        return 1;
    }

    // Writes a registered buffer's data bytes (never an unpacked buffer's spare storage) to the path.
    private static int BytesToFile(IntPtr L)
    {
        if (lua_type(L, 1) != LUA_TNUMBER) return 0;
        int id = (int)lua_tonumber(L, 1);
        if (id == -1) return 0;
        var path = CLuaCLRCommon.get_lua_string(L, 2, "");
        var buffer = CLuaGlobalBufferFilter.getBytesBuffer(id);
        if (buffer == null)
        {
            EngineLog.Error("Voice Data is Missing : " + LuaStatic.getTraceback(L));
            return 0;
        }
        if (path.Length == 0)
        {
            EngineLog.Error("Save File is Nil : " + LuaStatic.getTraceback(L));
            return 0;
        }
        CVoiceFile.Write(buffer.Buffer, buffer.DataSize, path);
        return 0;
    }

    private static int CheckFileExists(IntPtr L)
    {
        CLuaCLRCommon.push_lua_boolean(L, CVoiceFile.checkFileExists(CLuaCLRCommon.get_lua_string(L, 1, "")));
        return 1;
    }

    private static int CheckDirectoryAndCreate(IntPtr L)
    {
        CVoiceFile.checkDirectoryAndCreate(CLuaCLRCommon.get_lua_string(L, 1, ""));
        return 0;
    }

    private static int ClearVoiceCache(IntPtr L)
    {
        CVoiceFile.clearVoiceCache();
        return 0;
    }
}
