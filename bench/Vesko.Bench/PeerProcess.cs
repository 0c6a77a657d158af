using System.Diagnostics;
using System.Globalization;

namespace Vesko.Bench;

/// <summary>
/// The NLua side, in a child process (NLua's Lua 5.4 library and LuaJIT loaded with global
/// symbols cannot share a process). The parent asks for one batch at a time, so the two sides'
/// rounds interleave and machine noise falls on both; the child answers each batch as it is
/// measured, one line each.
/// </summary>
public sealed class PeerProcess : IRowSet, IDisposable
{
    public const string ChildSwitch = "--nlua-child";

    readonly Process _p;

    public PeerProcess()
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(PeerProcess).Assembly.Location);
        psi.ArgumentList.Add(ChildSwitch);
        _p = Process.Start(psi)!;
        var hello = _p.StandardOutput.ReadLine();
        if (hello != "READY") throw new InvalidOperationException("The NLua child process did not start: " + (hello ?? "(no output)"));
    }

    public bool Has(string row) => row is "a" or "b" or "c" or "d";

    /// <summary>Last batch as the child measured it.</summary>
    public (double Ns, double Bytes) Last { get; private set; }

    public void Run(string row, int calls)
    {
        _p.StandardInput.WriteLine(FormattableString.Invariant($"RUN {row} {calls}"));
        _p.StandardInput.Flush();
        var line = _p.StandardOutput.ReadLine() ?? throw new InvalidOperationException("The NLua child process ended.");
        var f = line.Split(' ');
        if (f.Length != 4 || f[0] != "ROW") throw new InvalidOperationException("The NLua child process answered: " + line);
        Last = (double.Parse(f[2], CultureInfo.InvariantCulture), double.Parse(f[3], CultureInfo.InvariantCulture));
    }

    public int Calibrate(string row, double milliseconds)
    {
        _p.StandardInput.WriteLine(FormattableString.Invariant($"CALIBRATE {row} {milliseconds}"));
        _p.StandardInput.Flush();
        var line = _p.StandardOutput.ReadLine() ?? throw new InvalidOperationException("The NLua child process ended.");
        return int.Parse(line.Split(' ')[^1], CultureInfo.InvariantCulture);
    }

    /// <summary>The child's loop: runs each batch asked for on standard input and answers it.</summary>
    public static int Serve()
    {
        using var rows = new NLuaRows();
        Console.Out.WriteLine("READY");
        Console.Out.Flush();
        string? line;
        while ((line = Console.In.ReadLine()) != null)
        {
            var f = line.Split(' ');
            if (f[0] == "RUN")
            {
                var (ns, bytes) = Batch.Measure(rows, f[1], int.Parse(f[2], CultureInfo.InvariantCulture));
                Console.Out.WriteLine(FormattableString.Invariant($"ROW {f[1]} {ns:R} {bytes:R}"));
            }
            else if (f[0] == "CALIBRATE")
                Console.Out.WriteLine(FormattableString.Invariant($"CALLS {f[1]} {Batch.Calibrate(rows, f[1], double.Parse(f[2], CultureInfo.InvariantCulture))}"));
            else break;
            Console.Out.Flush();
        }
        return 0;
    }

    public void Dispose()
    {
        try
        {
            _p.StandardInput.WriteLine("QUIT");
            _p.StandardInput.Close();
            if (!_p.WaitForExit(5000)) _p.Kill();
        }
        catch (InvalidOperationException) { }
        _p.Dispose();
    }
}
