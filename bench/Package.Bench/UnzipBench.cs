/*
 * Times the extraction of one whole zip by stepping a ZEDuzovOZI handle to its end, against a
 * single ZipFile call, each into its own folder.
 */
using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using Revurar;

namespace Package.Bench;

/// <summary>Extracting a 50 MB zip of mixed entries: ours against System.IO.Compression.</summary>
public class UnzipBench
{
    private string zip = "";

    [GlobalSetup]
    public void Setup() => zip = BenchFiles.MixedZip;

    [Benchmark]
    public int Ours()
    {
        var handle = ZEDuzovOZI.qn_unzip_init(zip, BenchFiles.Path("ours"), "", 204800, 1);
        int result;
        // A positive result means another step is due. Zero ends the loop as success; a negative
        // one ends it too and is thrown below, after the handle is released.
        while ((result = ZEDuzovOZI.qn_unzip_next(handle, null)) > 0) { }
        ZEDuzovOZI.qn_unzip_cleanup(handle);
        if (result != 0) throw new InvalidOperationException(ZEDuzovOZI.qn_unzip_get_errmsg());
        return result;
    }

    [Benchmark]
    public void Reference() => ZipFile.ExtractToDirectory(zip, BenchFiles.Path("reference"), overwriteFiles: true);
}
