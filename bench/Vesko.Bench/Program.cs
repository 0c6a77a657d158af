using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Vesko.Bench;

// Runs the rows of this binding in this process and the NLua rows in a child process (NLua's Lua
// 5.4 library and LuaJIT loaded with global symbols cannot share a process), then prints both
// side by side with the speed-up line.
bool quick = args.Contains("--quick");
bool child = args.Contains("--nlua-child");

var job = quick
    ? Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithLaunchCount(1).WithWarmupCount(3).WithIterationCount(9)
        .WithIterationTime(Perfolizer.Horology.TimeInterval.FromMilliseconds(250))
    : Job.Default.WithToolchain(InProcessEmitToolchain.Instance);
var config = ManualConfig.CreateMinimumViable().AddJob(job).WithOptions(ConfigOptions.DisableLogFile);

if (child)
{
    var summary = BenchmarkRunner.Run<NLuaBenchmarks>(config);
    foreach (var (name, ns, bytes) in Rows(summary))
        Console.WriteLine(FormattableString.Invariant($"NLUA_RESULT\t{name}\t{ns}\t{bytes}"));
    return 0;
}

var nlua = RunChild(quick);
var vesko = Rows(BenchmarkRunner.Run<VeskoBenchmarks>(config)).ToDictionary(r => r.Name);

var labels = new (string Key, string Method, string What)[]
{
    ("a", nameof(VeskoBenchmarks.A_LuaCallsStaticMethod), "Lua loop calls a static C# method (2 numbers)"),
    ("b", nameof(VeskoBenchmarks.B_LuaCallsInstanceMethod), "Lua loop calls an instance method on a userdata"),
    ("c", nameof(VeskoBenchmarks.C_CSharpCallsLuaFunction), "C# calls a Lua function by reference (2 in, 1 out)"),
    ("d", nameof(VeskoBenchmarks.D_PushObjectAndReadBack), "C# pushes an object and reads it back"),
};
Console.WriteLine();
Console.WriteLine("row  what                                                  vesko ns/op  B/op   nlua ns/op  B/op   speed-up");
var speedups = new List<string>();
foreach (var (key, method, what) in labels)
{
    var v = vesko.GetValueOrDefault(method);
    var n = nlua.GetValueOrDefault(method);
    string ratio = v.Ns > 0 && n.Ns > 0 ? (n.Ns / v.Ns).ToString("0.0", CultureInfo.InvariantCulture) : "?";
    string note = v.Ns > 0 && n.Ns > 0 && n.Ns < v.Ns ? "  (nlua is faster on this row)" : "";
    Console.WriteLine(FormattableString.Invariant($"{key}    {what,-52} {v.Ns,11:0.0} {v.Bytes,5}   {n.Ns,10:0.0} {n.Bytes,5}   {ratio}x{note}"));
    speedups.Add($"{key}={ratio}");
}
Console.WriteLine("vesko speed-up over nlua: " + string.Join(" ", speedups));
return 0;

static IEnumerable<(string Name, double Ns, long Bytes)> Rows(Summary summary)
{
    foreach (var r in summary.Reports)
    {
        if (r.ResultStatistics == null) continue;
        long bytes = r.GcStats.GetBytesAllocatedPerOperation(r.BenchmarkCase) ?? -1;
        yield return (r.BenchmarkCase.Descriptor.WorkloadMethod.Name, r.ResultStatistics.Median, bytes);
    }
}

static Dictionary<string, (string Name, double Ns, long Bytes)> RunChild(bool quick)
{
    var self = Environment.ProcessPath!;
    var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
    if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(VeskoBenchmarks).Assembly.Location);
    psi.ArgumentList.Add("--nlua-child");
    if (quick) psi.ArgumentList.Add("--quick");
    using var p = Process.Start(psi)!;
    var results = new Dictionary<string, (string, double, long)>();
    string? line;
    var all = new List<string>();
    while ((line = p.StandardOutput.ReadLine()) != null)
    {
        all.Add(line);
        if (!line.StartsWith("NLUA_RESULT\t", StringComparison.Ordinal)) continue;
        var f = line.Split('\t');
        results[f[1]] = (f[1], double.Parse(f[2], CultureInfo.InvariantCulture), long.Parse(f[3], CultureInfo.InvariantCulture));
    }
    p.WaitForExit();
    if (results.Count == 0)
    {
        Console.WriteLine("The NLua child process gave no results (exit code " + p.ExitCode + "):");
        foreach (var l in all.TakeLast(40)) Console.WriteLine("  " + l);
    }
    return results;
}
