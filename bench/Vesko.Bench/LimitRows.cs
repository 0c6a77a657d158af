using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Vesko.Bench;

/// <summary>
/// The limits: the same calls through the classic C API, from a small C library built here with
/// the system's C compiler and run in the binding's own interpreter state. a: a Lua loop calling a
/// C function; b: a C method on a userdata; c: a C host loop of lua_pcall.
/// </summary>
public sealed unsafe class LimitRows : IRowSet
{
    readonly LuaState _s;
    readonly LuaFunction _loopStatic, _loopInstance;
    readonly int _addRef;
    readonly delegate* unmanaged[Cdecl]<IntPtr, int, int, double> _callLoop;

    LimitRows(LuaState s, IntPtr library)
    {
        _s = s;
        var register = (delegate* unmanaged[Cdecl]<IntPtr, void>)NativeLibrary.GetExport(library, "vesko_limit_register");
        _callLoop = (delegate* unmanaged[Cdecl]<IntPtr, int, int, double>)NativeLibrary.GetExport(library, "vesko_limit_call_loop");
        register(s.L);
        s.DoString("""
            function limit_loop_static(n) local f, s = limit_add, 0 for i = 1, n do s = f(i, s) end return s end
            function limit_loop_instance(n) local c, s = limit_calc, 0 for i = 1, n do s = c:Mul(i, 0.5) end return s end
            """, "limits");
        _loopStatic = s.GetFunction("limit_loop_static")!;
        _loopInstance = s.GetFunction("limit_loop_instance")!;
        _addRef = s.GetFunction("add")!.Reference;
    }

    /// <summary>The limit rows in the state, or null with the reason when the C library cannot be built.</summary>
    public static LimitRows? TryCreate(LuaState s, out string? missing)
    {
        missing = null;
        var source = Path.Combine(AppContext.BaseDirectory, "Native", "vesko_limit.c");
        var compiler = FindCompiler();
        if (compiler == null) { missing = "no C compiler found (set CC, or install gcc)"; return null; }
        var folder = Path.Combine(Path.GetTempPath(), "vesko-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        var output = Path.Combine(folder, "libvesko_limit.so");
        var psi = new ProcessStartInfo(compiler) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-O2", "-shared", "-fPIC", "-o", output, source }) psi.ArgumentList.Add(a);
        using (var p = Process.Start(psi)!)
        {
            string errors = p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0) { missing = $"{compiler} failed: {errors.Trim()}"; return null; }
        }
        var library = NativeLibrary.Load(output);
        Directory.Delete(folder, true); // a loaded library stays mapped after its file is gone
        return new LimitRows(s, library);
    }

    static string? FindCompiler()
    {
        var names = new List<string>();
        if (Environment.GetEnvironmentVariable("CC") is { Length: > 0 } cc) names.Add(cc);
        names.AddRange(["gcc", "cc", "clang"]);
        var path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries);
        foreach (var name in names)
        {
            if (Path.IsPathRooted(name)) { if (File.Exists(name)) return name; continue; }
            foreach (var dir in path)
                if (File.Exists(Path.Combine(dir, name))) return Path.Combine(dir, name);
        }
        return null;
    }

    public bool Has(string row) => row is "a" or "b" or "c";

    public void Run(string row, int calls)
    {
        switch (row)
        {
            case "a": _loopStatic.Call<int, double>(calls); break;
            case "b": _loopInstance.Call<int, double>(calls); break;
            case "c": _callLoop(_s.L, _addRef, calls); break;
        }
    }
}
