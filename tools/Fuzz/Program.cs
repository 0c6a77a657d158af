/*
 * Runs one fuzz loop, chosen by the first argument, until the shared clock passes the time limit.
 * Each loop builds its seeds, mutates one per round, feeds it to the code under test and passes
 * broken rules to Report, which saves the input and counts it. Refusals that the loop expects are
 * not findings. The counters, the clock, the mutator and the temporary work folder are shared by
 * the local functions. The exit code is 0 without findings, 1 with some and 2 for an unknown mode.
 */
using System.Diagnostics;
using System.Text;
using Fuzz;
using Revurar;

// Mutation fuzzer of the parsers of outside input: "patch" (bsdiff patches, both bzip2 decoders
// compared), "zip" (whole extraction and reads), "record" (Lua-table records) and "input" (the touch
// scripts of --input). Usage:
//   dotnet run -c Release --project tools/Fuzz -- patch|zip|record|input [seconds] [seed]
// An input that breaks a rule is written to the "findings" folder and the run goes on.
string mode = args.Length > 0 ? args[0] : "patch";
double seconds = args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 60;
// Without a third argument the seed is the process id, so runs differ. It is part of each
// finding's file name, and passing it back repeats the same inputs in the same mode.
int seed = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : Environment.ProcessId;
var findings = Directory.CreateDirectory(Path.Combine(Environment.CurrentDirectory, "findings")).FullName;
var work = Directory.CreateTempSubdirectory("fuzz-").FullName;
var mutator = new Mutator(seed);
// Started before the loops build their seeds, so that work counts towards the time limit.
var clock = Stopwatch.StartNew();
long runs = 0, found = 0, fallbackWeaker = 0;

void Report(byte[] input, string why)
{
    // Counts reports, not inputs: one input that breaks two rules adds two, while its file name,
    // made from mode, seed and run number, stays the same and is simply written again.
    found++;
    var path = Path.Combine(findings, $"{mode}-{seed}-{runs}.bin");
    File.WriteAllBytes(path, input);
    Console.WriteLine($"finding {path}: {why}");
}

try
{
    switch (mode)
    {
        case "patch": FuzzPatches(); break;
        case "zip": FuzzZips(); break;
        case "record": FuzzRecords(); break;
        case "input": FuzzInputScripts(); break;
        // The return still passes through the finally block, so the work folder is removed here
        // too.
        default: Console.Error.WriteLine("modes: patch, zip, record, input"); return 2;
    }
}
finally
{
    Directory.Delete(work, recursive: true);
}
Console.WriteLine($"fuzz {mode}: {runs} inputs in {clock.Elapsed.TotalSeconds:F0} s, {found} findings" +
    (mode == "patch" ? $", {fallbackWeaker} refused by libbz2 alone" : ""));
return found == 0 ? 0 : 1;

void FuzzPatches()
{
    // This generator builds and picks the seeds, while the mutator keeps its own. Both start from
    // the same number, so that number settles the whole sequence.
    var random = new Random(seed);
    var old = new byte[20_000];
    random.NextBytes(old);
    var seeds = new List<byte[]>();
    for (int i = 0; i < 4; i++)
    {
        var @new = (byte[])old.Clone();
        // Up to 20 bytes differ from the old data; a position drawn twice is flipped back by the
        // second XOR.
        for (int k = 0; k < 20; k++) @new[random.Next(@new.Length)] ^= 0x33;
        // Appends 0 to 2999 zero bytes, so the new data is as long as the old or longer.
        seeds.Add(BsdiffPatch.Create(old, @new.Concat(new byte[random.Next(3000)]).ToArray()));
    }
    seeds.Add(BsdiffPatch.Create([], Encoding.UTF8.GetBytes("a whole new file")));
    while (clock.Elapsed.TotalSeconds < seconds)
    {
        var input = mutator.Mutate(seeds[random.Next(seeds.Count)]);
        runs++;
        var native = Apply(old, input, managed: false);
        var managed = Apply(old, input, managed: true);
        // Only the first matching branch counts. A RevurarException is a proper refusal, and any
        // other exception is a finding. As success of the managed decoder alone is taken out
        // before the disagreement test, that test is left with streams that libbz2 accepts and the
        // managed decoder refuses. Bytes are compared last, when both succeeded.
        if (native.Error is { } e1 && e1 is not RevurarException) Report(input, "libbz2 path: " + e1.GetType().Name + ": " + e1.Message);
        else if (managed.Error is { } e2 && e2 is not RevurarException) Report(input, "managed path: " + e2.GetType().Name + ": " + e2.Message);
        // The managed fallback lets some streams with a failing CRC pass that libbz2 (like bspatch) refuses: counted, not a finding.
        else if (native.Result == null && managed.Result != null) fallbackWeaker++;
        else if ((native.Result == null) != (managed.Result == null)) Report(input, $"the decoders disagree: libbz2 {native.Error?.Message ?? "ok"}, managed {managed.Error?.Message ?? "ok"}");
        else if (native.Result != null && !native.Result.AsSpan().SequenceEqual(managed.Result)) Report(input, "the decoders give different bytes");
    }
}

// Turns an exception into a value so that the caller can compare the outcomes of both decoders.
// The decoder is chosen by a static switch, which is set just before the call and cleared in the
// finally block, so a failing patch cannot leave it on for the next one.
static (byte[]? Result, Exception? Error) Apply(byte[] old, byte[] patch, bool managed)
{
    Bzip2Stream.ForceManaged = managed;
    try
    {
        return (BsdiffPatch.Apply(old, patch), null);
    }
    catch (Exception e)
    {
        return (null, e);
    }
    finally
    {
        Bzip2Stream.ForceManaged = false;
    }
}

void FuzzZips()
{
    var random = new Random(seed);
    var seedPath = Path.Combine(work, "seed.zip");
    using (var archive = System.IO.Compression.ZipFile.Open(seedPath, System.IO.Compression.ZipArchiveMode.Create))
    {
        // The name "a.lua" appears twice, so the seed already has a duplicate entry, and one entry
        // is stored without compression.
        foreach (var (name, level) in new[] { ("a.lua", System.IO.Compression.CompressionLevel.Optimal), ("sub/b.ab", System.IO.Compression.CompressionLevel.NoCompression), ("a.lua", System.IO.Compression.CompressionLevel.Fastest) })
        {
            using var stream = archive.CreateEntry(name, level).Open();
            var data = new byte[random.Next(10, 3000)];
            // About a third of the bytes are random and the rest follow a repeating a to g
            // pattern, which gives the compressor both matches and literals.
            for (int i = 0; i < data.Length; i++) data[i] = (byte)(random.Next(3) == 0 ? random.Next(256) : 'a' + i % 7);
            stream.Write(data);
        }
    }
    // Read only after the using block has closed the archive, because closing writes the zip's
    // central directory.
    var zipSeed = File.ReadAllBytes(seedPath);
    var zipPath = Path.Combine(work, "input.zip");
    // A sibling of the "out" folder that this loop never creates itself. An entry that climbs one
    // level, such as "../outside/x", would make it appear.
    var outside = Path.Combine(work, "outside");
    while (clock.Elapsed.TotalSeconds < seconds)
    {
        var input = mutator.Mutate(zipSeed);
        runs++;
        File.WriteAllBytes(zipPath, input);
        var destination = Path.Combine(work, "out");
        // This counter only grows: it sums the managed bytes this thread has allocated, freed or
        // not. The difference is therefore the total allocated in the round, not the peak in use.
        var before = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            var zip = ZEDuzovOZI.qn_unzip_init(zipPath, destination, "", 4096, 1);
            if (zip == IntPtr.Zero) continue;
            // Zero and negative results both end the loop, so extraction stops at the end or at
            // the first error.
            while (ZEDuzovOZI.qn_unzip_next(zip, null) > 0) { }
            if (ZEDuzovOZI.qn_unzip2mem(zip, "a.lua", out var mem, out _) == 0) ZEDuzovOZI.qn_decrypt_freemem(mem);
            ZEDuzovOZI.qn_unzip_cleanup(zip);
        }
        catch (Exception e)
        {
            Report(input, "escaped: " + e.GetType().Name + ": " + e.Message);
        }
        if (GC.GetAllocatedBytesForCurrentThread() - before > 64L << 20) Report(input, "allocated more than 64 MB");
        if (Directory.Exists(outside)) Report(input, "wrote outside the destination");
        // Clears the output so that the next archive starts without files from this one.
        if (Directory.Exists(destination)) Directory.Delete(destination, recursive: true);
    }
}

void FuzzRecords()
{
    Tavra.EngineLog.Output = TextWriter.Null;
    var random = new Random(seed);
    string[] seeds =
    [
        "return { 1, 2, 3, x = '01', sub = { name = 'a' .. 'b' }, [2.5] = 'k' }",
        "local t = {} for i = 1, 10 do t[i] = ('x'):rep(i) end return t",
        "local s = 'ab' for i = 1, 8 do s = s .. s end return { s = s:upper(), n = #s }",
        "return { table.concat({ 'a', 'b', 'c' }, ','), string.format('%5.2f', 3.14159), math.floor(2.5) }",
    ];
    while (clock.Elapsed.TotalSeconds < seconds)
    {
        // Mutated bytes need not be valid UTF-8. Decoding puts U+FFFD in place of the broken ones,
        // while a finding keeps the raw bytes.
        var input = mutator.Mutate(Encoding.UTF8.GetBytes(seeds[random.Next(seeds.Length)]));
        runs++;
        var watch = Stopwatch.StartNew();
        try
        {
            Client.Script.MyEditor.UnSerialLuaString(Encoding.UTF8.GetString(input));
        }
        catch (Exception e)
        {
            Report(input, "escaped: " + e.GetType().Name + ": " + e.Message);
        }
        // Checked after a normal return and after an exception alike, so a slow call that also
        // throws gives two findings.
        if (watch.Elapsed.TotalSeconds > 10) Report(input, $"ran {watch.Elapsed.TotalSeconds:F1} s");
    }
}

void FuzzInputScripts()
{
    var random = new Random(seed);
    string[] seeds =
    [
        "# a drag\n400 0 240 600\n401 0 240 588\n402 0 240 561.5\n403 0 240 534\n403 1 10 10\n404 0 240 534\n",
        "1 0 0 0\r\n2 0 -5 1e3\r\n\r\n2 9 1280 720\r\n",
    ];
    var frame = new Tavra.InputFrame();
    while (clock.Elapsed.TotalSeconds < seconds)
    {
        var input = mutator.Mutate(Encoding.UTF8.GetBytes(seeds[random.Next(seeds.Length)]));
        runs++;
        Tavra.InputScript script;
        try
        {
            // The name passed here comes back at the start of the parser's messages. The filter
            // below relies on that to tell a refused line from any other ArgumentException, so
            // change both together.
            script = Tavra.InputScript.Parse(Encoding.UTF8.GetString(input), "fuzz.input");
        }
        catch (ArgumentException e) when (e.Message.StartsWith("fuzz.input line ", StringComparison.Ordinal))
        {
            continue;
        }
        catch (Exception e)
        {
            Report(input, "escaped: " + e.GetType().Name + ": " + e.Message);
            continue;
        }
        // What was accepted plays: frames in order, every position finite, every finger in range.
        for (int i = 1; i < script.Points.Count; i++)
            if (script.Points[i].Frame < script.Points[i - 1].Frame) Report(input, "frames go back at point " + i);
        var player = new Tavra.InputScriptPlayer(script);
        // Plays to one frame past the last point, capped at 100,000; a script without points plays
        // frame 1 alone.
        int last = script.Points.Count == 0 ? 1 : Math.Min(script.Points[^1].Frame + 1, 100_000);
        // Only the end is played, at most 51 frames. The unchanged first seed ends at frame 404,
        // so frames 355 to 405 are filled.
        for (int f = Math.Max(1, last - 50); f <= last; f++)
        {
            player.Fill(frame, f, 720);
            foreach (var t in frame.Touches)
                if (!float.IsFinite(t.Position.X) || !float.IsFinite(t.Position.Y) || t.FingerId is < 0 or > Tavra.InputScript.MaxFinger)
                    Report(input, "a touch out of range: " + t);
        }
        player.Detach();
    }
}
