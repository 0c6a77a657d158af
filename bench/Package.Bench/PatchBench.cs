using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Revurar;

namespace Package.Bench;

/// <summary>
/// Applying a patch to a 20 MB file with 1% scattered edits: ours (temporary file and rename
/// included) against the reference bspatch, its process start included.
/// </summary>
public class PatchBench
{
    private string old = "";
    private string patch = "";

    [GlobalSetup]
    public void Setup() => (old, patch) = BenchFiles.PatchFiles;

    [Benchmark]
    public int Ours()
    {
        var result = ZEDuzovOZI.patch_file(old, BenchFiles.Path("patched-ours.bin"), patch);
        if (result != 0) throw new InvalidOperationException(ZEDuzovOZI.geterror_msg());
        return result;
    }

    [Benchmark]
    public int Reference()
    {
        using var process = Process.Start("bspatch", [old, BenchFiles.Path("patched-reference.bin"), patch])!;
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException("bspatch failed");
        return process.ExitCode;
    }
}
