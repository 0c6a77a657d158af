using System.Diagnostics;
using Vesko.Tests.Fixtures;
using static Vesko.LuaNative;

namespace Vesko.Tests.Hostile;

/// <summary>
/// Runs hostile scripts in a child process, so a script that ends the process fails its case, not
/// the test run. The child runs the whole table and reports each case; after a crash the parent
/// starts a new child at the case after the one that crashed.
/// </summary>
public static unsafe class HostileRunner
{
    public const string ChildSwitch = "--hostile-scripts";
    const string Prelude = "local function raising() error('planted finalizer') end\n";

    /// <summary>In the child: runs the cases from <paramref name="from"/> on, one line each on standard output.</summary>
    public static int RunChild(int from)
    {
        TestVectorConverter.Install();
        var cases = HostileCases.All;
        for (int i = from; i < cases.Count; i++)
        {
            Console.Out.WriteLine($"START {i}");
            Console.Out.Flush();
            string? failure;
            try { failure = cases[i].StackKb > 0 ? RunOnThread(cases[i]) : RunCase(cases[i]); }
            catch (Exception e) { failure = e.GetType().Name + ": " + e.Message; }
            Console.Out.WriteLine(failure == null ? $"PASS {i}" : $"FAIL {i} {failure.ReplaceLineEndings(" | ")}");
            Console.Out.Flush();
        }
        return 0;
    }

    // A case whose state lives on a thread of its own, with a small stack (as a worker thread may have).
    static string? RunOnThread(HostileCase c)
    {
        string? failure = null;
        var thread = new Thread(() =>
        {
            try { failure = RunCase(c); }
            catch (Exception e) { failure = e.GetType().Name + ": " + e.Message; }
        }, c.StackKb * 1024);
        thread.Start();
        thread.Join();
        return failure;
    }

    /// <summary>Null when the case held; else what went wrong.</summary>
    static string? RunCase(HostileCase c)
    {
        var logged = new List<string>();
        var previous = LuaState.LogError;
        LuaState.LogError = m => { lock (logged) logged.Add(m); };
        try
        {
            using var s = new LuaState(name: "hostile");
            VeskoApi.vesko_beginmodule(s.L, null);
            VeskoWraps.RegisterAll(s);
            VeskoApi.vesko_register(s.L, "allocate_in_callback", new ManagedFunction(&AllocateInCallback));
            VeskoApi.vesko_register(s.L, "call_released", new ManagedFunction(&CallReleased));
            VeskoApi.vesko_endmodule(s.L);

            string? error = null;
            try { s.DoString(Prelude + c.Script, "hostile"); }
            catch (LuaScriptException e) { error = e.LuaMessage + (e.LuaTraceback.Length > 0 ? "" : " (no traceback)"); }

            if (c.Error == null && error != null) return "the script failed: " + error;
            if (c.Error != null && error == null) return "the script ran to its end; expected an error with: " + c.Error;
            if (c.Error != null && !error!.Contains(c.Error, StringComparison.Ordinal)) return $"the error '{error}' does not hold '{c.Error}'";

            AllocateFromManagedCode(s);

            if (c.Logged != null && !logged.Any(m => m.Contains(c.Logged, StringComparison.Ordinal)))
                return $"nothing logged with '{c.Logged}' (logged: {string.Join("; ", logged)})";
            if (c.Check != null && s.DoString(c.Check, "check", 1)[0] is not true) return "the check failed: " + c.Check;
            if (s.DoString("return 1 + 1", "after", 1)[0] is not 2.0) return "1 + 1 is not 2 afterwards";
            return lua_gettop(s.L) == 0 ? null : "the stack is not empty afterwards";
        }
        finally { LuaState.LogError = previous; }
    }

    // Pushes from managed code outside any protected call and inside callbacks: each allocation
    // may wake the collector and run whatever finalizer the script planted.
    static void AllocateFromManagedCode(LuaState s)
    {
        var t = (LuaTable)s.DoString("return {}", "t", 1)[0]!;
        for (int i = 0; i < 30_000; i++)
        {
            t["k"] = "value " + i;
            if (i % 64 == 0) s.SetGlobal("o", new Calculator());
        }
        s.DoString("for i = 1, 200 do pcall(Calculator.New) end for i = 1, 20 do allocate_in_callback(2000) end", "allocations");
    }

    static int AllocateInCallback(IntPtr L)
    {
        var t = LuaState.FromCallback(L).Translator;
        int n = (int)ObjectTranslator.CheckNumber(L, 1);
        for (int i = 0; i < n; i++)
        {
            LuaStrings.Push(L, "allocated " + i);
            t.PushUserdata(L, new object());
            lua_settop(L, -3);
        }
        return 0;
    }

    static int CallReleased(IntPtr L)
    {
        var f = LuaState.FromCallback(L).Load("return 1", "released");
        f.Dispose();
        f.Invoke();
        return 0;
    }

    /// <summary>In the test: runs every case in child processes; returns one line per case that did not hold.</summary>
    public static List<string> RunAll(out int passed)
    {
        var cases = HostileCases.All;
        var failures = new List<string>();
        passed = 0;
        int from = 0;
        while (from < cases.Count)
        {
            var (lines, exitCode, stderr) = StartChild(from);
            int started = -1, next = from;
            foreach (var line in lines)
            {
                var parts = line.Split(' ', 3);
                if (parts.Length < 2 || !int.TryParse(parts[1], out int i)) continue;
                switch (parts[0])
                {
                    case "START": started = i; break;
                    case "PASS": passed++; next = i + 1; started = -1; break;
                    case "FAIL": failures.Add($"{cases[i].Name}: {(parts.Length > 2 ? parts[2] : "")}"); next = i + 1; started = -1; break;
                }
            }
            if (started >= 0)
            {
                failures.Add($"{cases[started].Name}: the process ended (exit code {exitCode}): {LastLines(stderr)}");
                next = started + 1;
            }
            else if (next == from)
            {
                failures.Add($"the child process reported nothing (exit code {exitCode}): {LastLines(stderr)}");
                break;
            }
            from = next;
        }
        return failures;
    }

    static string LastLines(string text) => string.Join(" | ", text.Split('\n', StringSplitOptions.RemoveEmptyEntries).TakeLast(4));

    static (List<string> Lines, int ExitCode, string Stderr) StartChild(int from)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(typeof(HostileRunner).Assembly.Location);
        psi.ArgumentList.Add(ChildSwitch);
        psi.ArgumentList.Add(from.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null) lines.Add(line);
        p.WaitForExit();
        return (lines, p.ExitCode, stderr.Result);
    }
}
