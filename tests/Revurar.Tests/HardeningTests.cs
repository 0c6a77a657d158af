/*
 * Feeds damaged or lying input to the patch and zip calls and checks both the result code and what
 * is left on disk. For patches the installed bspatch program is the reference: Bspatch runs it on
 * the same files, and patch_file has to refuse what it refuses. The size tests compare the
 * thread's allocation counter before and after, to show that a claimed size is not trusted.
 * Bzip2Stream.ForceManaged is static state that the decoder test sets and must reset.
 */
using System.Buffers.Binary;
using System.Diagnostics;

namespace Revurar.Tests;

/// <summary>Damaged streams, lying headers and repeated names: each refused cleanly or served by one rule.</summary>
public class HardeningTests
{
    /// <summary>A patch whose extra block holds enough bytes to span several bzip2 selector groups.</summary>
    private static (byte[] Old, byte[] New, byte[] Patch) ExtraHeavyPatch()
    {
        var old = Fixtures.Mixed(4000, 31);
        var @new = old.Concat(Fixtures.Mixed(6000, 32)).ToArray();
        return (old, @new, BsdiffPatch.Create(old, @new));
    }

    /// <summary>
    /// The extra block follows the 32-byte header, the control block and the diff block, whose
    /// lengths stand at offsets 8 and 16. Lengths of 100 and 200 put it at 332.
    /// </summary>
    private static int ExtraStart(byte[] patch) =>
        32 + (int)BsdiffPatch.ReadOffset(patch.AsSpan(8)) + (int)BsdiffPatch.ReadOffset(patch.AsSpan(16));

    /// <summary>
    /// The flag goes into ForceManaged, so the same test runs once per decoder; the label serves
    /// only the failure messages.
    /// </summary>
    public static TheoryData<string, bool> Decoders() => new() { { "libbz2", false }, { "managed", true } };

    [Theory]
    [MemberData(nameof(Decoders))]
    public void A_patch_bspatch_refuses_fails_here_and_one_it_accepts_gives_its_bytes(string label, bool managed)
    {
        var (old, @new, good) = ExtraHeavyPatch();
        using var folder = new TempFolder();
        var oldPath = folder.Write("old", old);
        var extra = ExtraStart(good);
        var refused = 0;
        // -1 stands for the unspoiled patch. The spots that follow begin 10 bytes into the extra
        // stream, past its 4-byte header and 6-byte block signature, and lie about a fortieth of
        // its length apart.
        var spots = new List<int> { -1 };
        Bzip2Stream.ForceManaged = managed;
        try
        {
            // The good patch, then bytes spoiled through the extra stream's blocks (its last bytes hold the stream check).
            for (var at = extra + 10; at < good.Length; at += Math.Max(1, (good.Length - extra) / 40)) spots.Add(at);
            // The loop's step can jump over the closing bytes, so one spot there is added by hand.
            spots.Add(good.Length - 3);
            foreach (var at in spots)
            {
                var patch = (byte[])good.Clone();
                // Flips one bit in a copy, so the damage never adds up from spot to spot.
                if (at >= 0) patch[at] ^= 0x10;
                var patchPath = folder.Write($"p{at}.patch", patch);
                var (referenceOk, referenceBytes) = Bspatch(oldPath, folder[$"ref{at}"], patchPath);
                var ours = ZEDuzovOZI.patch_file(oldPath, folder[$"ours{at}"], patchPath);
                // A refusal by bspatch binds ours to Corrupt and to leaving no output file. Where
                // bspatch accepts, ours may still refuse, but a 0 must come with the same bytes.
                if (!referenceOk)
                {
                    refused++;
                    Assert.True(ours == ResultCodes.Corrupt, $"{label}: spoiled at {at}, bspatch refuses, ours gave {ours}");
                    Assert.False(File.Exists(folder[$"ours{at}"]));
                }
                else if (ours == 0) Assert.Equal(referenceBytes, File.ReadAllBytes(folder[$"ours{at}"]));
                // The unspoiled patch gets no such leeway: without an output file this read
                // throws.
                if (at < 0) Assert.Equal(@new, File.ReadAllBytes(folder[$"ours{at}"]));
            }
        }
        finally
        {
            Bzip2Stream.ForceManaged = false;
        }
        // Without a minimum the test could pass even if no spoiled patch had been refused.
        Assert.True(refused >= 10, $"{label}: bspatch refused only {refused} spoiled patches");
    }

    [Fact]
    public void The_system_decoder_is_used_where_it_loads() => Assert.True(Bzip2Stream.IsNative);

    /// <summary>Patches the fuzzer found, each with a stream failing its CRC check, which the managed decoder alone let pass.</summary>
    public static TheoryData<string> FuzzedPatches() => new()
    {
        "4253444946463430380000000000000082000000000000008854000000000000425a6839314159265359edc82acc000008d5427500400000010040400040002000220681ea68030596999ce008f177245385090edc82acc0425a683931415926535973470d7100001af9f7c002a8000083880001004401480802a014000002a800000e22082000750c4a00340036a0d04a6a2001a000d1a4827470b949356bd47c8308b98b9311bdcc18d8e208083dcc6d40b2229470c49040039f329a49f869d1b22c019475777fbdac4a527b0c07e2ee48a70a120e68e1ae20425a6839314159265359fca0767a0000034100c00000100008200030cc089a4340bc5dc914e14243f281d9e8",
        "42534449464634303a0000000000000084000000000000007250000000000000425a6839314159265359a16c572b000008d642740040000001100040004000200021a69a68d08326213c4286912470f8bb9229c284850b62b958425a6839314159265359cb6a87470000087fffc000a8000102a80000084000000808208080100000008008440000a81106a80820007412a234341a03468f51b48312400f5000064912c8016d8c62a851957005d320e81a910a0c419dd82400c5aea54f80c0008a47c9bd2ed152b94916960c056ce6b473000fc5dc914e142432daa1d1c0425a68393141592653595d28e3400000014200c000400000082000212640988a0dc5dc914e1424174a38d000",
    };

    [Theory]
    [MemberData(nameof(FuzzedPatches))]
    public void Fuzzed_patches_with_a_failing_stream_check_are_refused_as_bspatch_refuses_them(string hex)
    {
        // The fixed seed rebuilds the same 20,000 bytes on every run, so only the patch decides
        // the outcome.
        var old = new byte[20_000];
        new Random(16373).NextBytes(old);
        using var folder = new TempFolder();
        var oldPath = folder.Write("old", old);
        var patchPath = folder.Write("p.patch", Convert.FromHexString(hex));
        // Confirms the reference's refusal first, as the expectation for our own call rests on it.
        Assert.False(Bspatch(oldPath, folder["ref"], patchPath).Ok);
        Assert.Equal(ResultCodes.Corrupt, ZEDuzovOZI.patch_file(oldPath, folder["ours"], patchPath));
    }

    [Fact]
    public void A_patch_header_asking_for_gigabytes_fails_without_allocating_them()
    {
        var patch = BsdiffPatch.Create("abc"u8.ToArray(), "abd"u8.ToArray());
        // Offset 24 holds the size of the new file. 1,900,000,000 still fits an int, so the patch
        // cannot be refused for overflow alone; the expected message shows that it fails for
        // running out of data.
        BsdiffPatch.WriteOffset(patch.AsSpan(24), 1_900_000_000);
        Assert.True(patch.Length < 200);
        using var folder = new TempFolder();
        var old = folder.Write("old", "abc"u8.ToArray());
        var path = folder.Write("p.patch", patch);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(ResultCodes.Corrupt, ZEDuzovOZI.patch_file(old, folder["new"], path));
        // The counter covers the current thread only, so it would miss allocations made on another
        // one. The limit is 16 MiB.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 16 << 20, "the header's size was allocated");
        Assert.Contains("ends early", ZEDuzovOZI.geterror_msg());
    }

    [Fact]
    public void A_zip_entry_claiming_gigabytes_is_refused_before_any_buffer_or_file_is_sized()
    {
        using var folder = new TempFolder();
        var path = Fixtures.MakeZip(folder["z.zip"], new Dictionary<string, byte[]> { ["a.lua"] = "return 1\n"u8.ToArray() });
        var bytes = File.ReadAllBytes(path);
        // Finds the signature of the only central directory record; the uncompressed size is 24
        // bytes into it. The local header keeps its true value.
        var central = bytes.AsSpan().LastIndexOf("PK\u0001\u0002"u8);
        // 2,147,418,112, just under the largest int, so it passes for a valid array length.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(central + 24), 0x7FFF0000);
        Assert.True(bytes.Length < 300);
        File.WriteAllBytes(path, bytes);

        var zip = ZEDuzovOZI.qn_unzip_init(path, folder["out"], "", 1024, 1);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(ResultCodes.Corrupt, ZEDuzovOZI.qn_unzip2mem(zip, "a.lua", out var mem, out _));
        Assert.Equal(IntPtr.Zero, mem);
        Assert.Contains("claims more bytes", ZEDuzovOZI.qn_unzip_get_errmsg());
        // Whole extraction takes another path than the read into memory and has to refuse the
        // entry too.
        Assert.True(Fixtures.Drain(zip).Result < 0);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 16 << 20, "the entry's size was allocated");
        // The output folder may not have been created at all, which counts as empty.
        Assert.Empty(Directory.Exists(folder["out"]) ? Directory.GetFiles(folder["out"], "*", SearchOption.AllDirectories) : []);
        ZEDuzovOZI.qn_unzip_cleanup(zip);
    }

    [Fact]
    public void The_first_record_of_a_repeated_name_wins_for_find_read_and_whole_extraction()
    {
        using var folder = new TempFolder();
        var path = folder.Write("dup.zip", RawZip.Build(
            new RawZip.Entry("a.txt", "first"u8.ToArray()), new RawZip.Entry("b.txt", "other"u8.ToArray()),
            new RawZip.Entry("a.txt", "second"u8.ToArray())));
        var zip = ZEDuzovOZI.qn_unzip_init(path, folder["out"], "", 1024, 1);
        Assert.Equal(0, Fixtures.Drain(zip).Result);
        Assert.Equal("first", File.ReadAllText(folder["out/a.txt"]));
        Assert.Equal("other", File.ReadAllText(folder["out/b.txt"]));
        Assert.Equal(0, ZEDuzovOZI.qn_unzip2mem(zip, "a.txt", out var mem, out var length));
        // "first" has 5 bytes and "second" 6, so the length alone tells which record was served.
        Assert.Equal(5, length);
        // The caller owns the memory from qn_unzip2mem and has to free it with this call.
        ZEDuzovOZI.qn_decrypt_freemem(mem);
        ZEDuzovOZI.qn_unzip_cleanup(zip);
    }

    /// <summary>
    /// Runs the bspatch found on the search path; if it is not installed, Start throws and the test
    /// fails. The output is read only on exit code 0, since a refusal may leave none.
    /// </summary>
    private static (bool Ok, byte[] Bytes) Bspatch(string old, string output, string patch)
    {
        var info = new ProcessStartInfo("bspatch") { RedirectStandardError = true };
        info.ArgumentList.Add(old);
        info.ArgumentList.Add(output);
        info.ArgumentList.Add(patch);
        using var process = Process.Start(info)!;
        // Drained before the wait, because a child blocked on a full error pipe would never exit.
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode == 0 ? (true, File.ReadAllBytes(output)) : (false, []);
    }
}
