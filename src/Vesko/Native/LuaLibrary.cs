using System.Reflection;
using System.Runtime.InteropServices;

namespace Vesko;

/// <summary>
/// Loads LuaJIT once, with global symbol visibility, so that the Lua C modules of the system
/// (cjson, lpeg, socket) resolve their lua_* symbols against the same interpreter.
/// </summary>
public static class LuaLibrary
{
    public const string FileName = "libluajit-5.1.so.2";
    public const string DebianPackage = "libluajit-5.1-2";

    /// <summary>Folders of the system's Lua C modules and Lua files (Debian's 5.1 layout).</summary>
    public const string SystemCModuleFolder = "/usr/lib/x86_64-linux-gnu/lua/5.1";
    public const string SystemLuaFolder = "/usr/share/lua/5.1";

    const int RtldNow = 0x2;
    const int RtldGlobal = 0x100;

    static readonly object s_lock = new();
    static IntPtr s_handle;

    // The resolver must be in place before the first call into the interpreter from any thread, so it is
    // registered when the assembly loads and loads the library itself on first use.
#pragma warning disable CA2255 // a library that binds a native interpreter is the case this is meant for
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void RegisterResolver() =>
        NativeLibrary.SetDllImportResolver(typeof(LuaLibrary).Assembly, Resolve);
#pragma warning restore CA2255

    [DllImport("libc", EntryPoint = "dlopen", ExactSpelling = true)]
    static extern IntPtr dlopen(string fileName, int flags);

    [DllImport("libc", EntryPoint = "dlerror", ExactSpelling = true)]
    static extern IntPtr dlerror();

    /// <summary>The dlopen handle of the interpreter; loads it on first use.</summary>
    public static IntPtr Handle
    {
        get
        {
            if (s_handle != IntPtr.Zero) return s_handle;
            lock (s_lock)
            {
                if (s_handle == IntPtr.Zero) s_handle = Load();
                return s_handle;
            }
        }
    }

    /// <summary>Makes sure the interpreter is loaded; throws a clear error when it is missing.</summary>
    public static void EnsureLoaded() => _ = Handle;

    static IntPtr Load()
    {
        IntPtr handle = IntPtr.Zero;
        string? error = null;
        foreach (var candidate in new[] { FileName, "/usr/lib/x86_64-linux-gnu/" + FileName })
        {
            handle = dlopen(candidate, RtldNow | RtldGlobal);
            if (handle != IntPtr.Zero) break;
            var e = dlerror();
            error = e == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(e);
        }
        if (handle == IntPtr.Zero)
            throw new DllNotFoundException(
                $"LuaJIT ({FileName}) could not be loaded: {error ?? "not found"}. " +
                $"Install the Debian package {DebianPackage} (apt-get install {DebianPackage}).");
        return handle;
    }

    static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path) =>
        name == LuaNative.Library ? Handle : IntPtr.Zero;
}
