using System.Text;
using Client.Audio;
using Client.Core;
using Tavra;
using Tests.Shared;

// Mutation fuzzer of the voice cache's path rules, which paths and file names from scripts (and so from
// other players' messages) pass before anything is read, written, moved or deleted. A fault is an
// exception, a path taken that lies outside the cache once normalised, a path inside the cache that is
// refused, or a plain name that leaves its folder. Each faulting input is appended to the fixture file
// (one input a line, escaped as C# text), which the tests replay.
// Usage: Voice.Fuzz [--seconds N] [--seed N] [--fixtures FILE]
var run = new FuzzRun(args, Path.Combine("tests", "Client.Tests", "Audio", "Fixtures", "voice-paths.txt"));
string fixtures = run.Fixtures;
Engine.Reset();
EngineLog.Output = TextWriter.Null;
// Refusals are logged as errors; with no log writer running they would pile up in memory.
DebugConsole.setActive(false);
var root = Directory.CreateTempSubdirectory("voice-fuzz-").FullName;
GlobalPath.PATH_VOICE_CACHE = root + "/data/voiceCache/";
string cache = VoicePaths.CacheFolder;
string[] seeds =
[
    "recording.dat", "record/recording.dat", "download/a.dat", "../x", "a/../../x", "/etc/passwd", "..", ".", "",
    "record/../../outside/x", root + "/data/x", cache + "/record/a", cache + "x", cache, "./a", "a\\..\\..\\x", "é/ü.dat",
    "~/x", "a//b", "record/./../record/a", "\0", "a\0b",
];
string[] tokens = ["../", "..", "/", "\\", ".", "\0", "~", "record", cache, root, "%2e", " ", "\t", "\u2215", "\uff0f", ":"];
var random = new Random(run.Seed);
run.Start();
long runs = 0, faults = 0, taken = 0;
Console.WriteLine($"fuzzing the voice path rules for {run.Seconds} s, seed {run.Seed}");
while (run.Going)
{
    string input = Mutate(seeds[random.Next(seeds.Length)]);
    string? fault;
    try
    {
        fault = Check(input, cache, ref taken);
    }
    catch (Exception e)
    {
        fault = e.GetType().Name + ": " + e.Message;
    }
    runs++;
    if (fault == null) continue;
    faults++;
    Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(fixtures))!);
    File.AppendAllText(fixtures, Escape(input) + "\n");
    Console.WriteLine($"fault: \"{Escape(input)}\": {fault}");
}
Console.WriteLine($"done: {runs} inputs, {taken} taken, {faults} faults");
Directory.Delete(root, true);
return faults == 0 ? 0 : 1;

string Mutate(string text)
{
    var builder = new StringBuilder(text);
    int steps = 1 + random.Next(4);
    for (int s = 0; s < steps; s++)
    {
        int at = random.Next(builder.Length + 1);
        switch (random.Next(4))
        {
            case 0: builder.Insert(at, tokens[random.Next(tokens.Length)]); break;
            case 1: if (builder.Length > 0) builder.Remove(Math.Min(at, builder.Length - 1), 1 + random.Next(Math.Min(4, builder.Length - Math.Min(at, builder.Length - 1)))); break;
            case 2: builder.Insert(at, (char)random.Next(1, 0x3000)); break;
            default: builder.Insert(at, seeds[random.Next(seeds.Length)]); break;
        }
    }
    return builder.ToString();
}

static string? Check(string input, string cache, ref long taken)
{
    // What the rule should say, worked out another way: the relative path from the cache.
    string? expected = null;
    if (input.IndexOf('\0') < 0)
    {
        string full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(input, cache));
        string relative = Path.GetRelativePath(cache, full);
        if (relative != "." && relative != ".." && !relative.StartsWith("../", StringComparison.Ordinal) && !Path.IsPathRooted(relative))
            expected = full;
    }
    string? got = VoicePaths.Inside("fuzz", input);
    if (got != null)
    {
        taken++;
        if (!got.StartsWith(cache + "/", StringComparison.Ordinal)) return "taken outside the cache: " + got;
        if (got != Path.GetFullPath(got)) return "taken without being normalised: " + got;
    }
    if (got != expected) return "the rule says " + (got ?? "refused") + ", the relative path " + (expected ?? "outside");

    if (VoicePaths.IsPlainName("fuzz", input))
    {
        string folder = cache + "/record";
        string placed = Path.GetFullPath(Path.Combine(folder, input));
        if (Path.GetDirectoryName(placed) != folder) return "a plain name leaves its folder: " + placed;
    }
    return null;
}

static string Escape(string text)
{
    var builder = new StringBuilder();
    foreach (char c in text)
    {
        if (c == '\\') builder.Append("\\\\");
        else if (c < ' ' || c > '~') builder.Append("\\u").Append(((int)c).ToString("x4"));
        else builder.Append(c);
    }
    return builder.ToString();
}
