using System.Diagnostics;
using Audio.Fuzz;
using Tavra;
using Tavra.Tests.Audio;
using Tests.Shared;

// Mutation fuzzer of the sound readers: WAV files of every format the reader takes (and Ogg files, the
// decoder's), mutated and read as clips, then mixed. A fault is anything but a refusal with its reason
// (InvalidDataException), a clip whose samples are not finite or outside [-1, 1], or a mix that throws;
// each faulting input is written to the fixture folder, which the tests replay.
// Usage: Audio.Fuzz [--seconds N] [--mode wav|ogg|all] [--fixtures DIR] [--seed N] | --replay FILE
var run = new FuzzRun(args, Path.Combine("tests", "Tavra.Tests", "Audio", "Fixtures", "fuzz"));
string mode = run.Mode;
Engine.Reset();
EngineLog.Output = TextWriter.Null;
if (args.Length == 2 && args[0] == "--replay")
{
    Console.WriteLine(Exercise.Run(File.ReadAllBytes(args[1])) ?? "refused or read, no fault");
    return 0;
}
var random = new Random(run.Seed);
var wavSeeds = Seeds.Wav();
var oggSeeds = Seeds.Ogg();
var mutator = new Mutator(random);
run.Start();
long runs = 0, faults = 0, read = 0;
// A watchdog: an input that takes seconds (a decoder that never ends) is a fault; it is kept and the run ends.
byte[]? current = null;
long currentSince = 0, currentRun = -1;
var watchdog = new Thread(() =>
{
    while (true)
    {
        Thread.Sleep(500);
        var input = Volatile.Read(ref current);
        if (input != null && Stopwatch.GetTimestamp() - Interlocked.Read(ref currentSince) > Stopwatch.Frequency * 5)
        {
            string name = run.Keep(input, OggLike(input) ? ".ogg" : ".wav");
            Console.WriteLine($"fault kept as {name}: input {currentRun} ran for more than 5 s");
            Environment.Exit(1);
        }
    }
}) { IsBackground = true };
watchdog.Start();
Console.WriteLine($"fuzzing {mode} for {run.Seconds} s, seed {run.Seed}, {wavSeeds.Count} WAV and {oggSeeds.Count} Ogg seeds");
while (run.Going)
{
    bool ogg = mode == "ogg" || (mode == "all" && oggSeeds.Count > 0 && runs % 4 == 3);
    var seeds = ogg ? oggSeeds : wavSeeds;
    byte[] input = mutator.Mutate(seeds[random.Next(seeds.Count)]);
    string? fault;
    Interlocked.Exchange(ref currentSince, Stopwatch.GetTimestamp());
    currentRun = runs;
    Volatile.Write(ref current, input);
    try
    {
        fault = Exercise.Run(input);
        if (fault is null && Exercise.LastRead) read++;
    }
    catch (Exception e)
    {
        fault = e.GetType().Name + ": " + e.Message + "\n" + e.StackTrace;
    }
    if (fault != null)
    {
        faults++;
        string name = run.Keep(input, ogg ? ".ogg" : ".wav");
        Console.WriteLine($"fault kept as {name}: {fault}");
    }
    runs++;
    run.Progress(() => $"{runs} inputs, {read} read, {faults} faults");
}
Volatile.Write(ref current, null);
Console.WriteLine($"done: {runs} inputs, {read} read, {faults} faults");
return faults == 0 ? 0 : 1;

static bool OggLike(byte[] bytes) => bytes.Length >= 4 && bytes[0] == (byte)'O' && bytes[1] == (byte)'g';

namespace Audio.Fuzz
{
    /// <summary>What the game does with a sound file: read it as a clip and mix it.</summary>
    public static class Exercise
    {
        private static readonly float[] Buffer = new float[2 * 4096];

        public static bool LastRead { get; private set; }

        /// <summary>Null when the input was read well or refused with a reason; otherwise what went wrong.</summary>
        public static string? Run(byte[] bytes)
        {
            LastRead = false;
            AudioClip clip;
            try
            {
                if (WavReader.LooksLikeWav(bytes))
                {
                    var samples = WavReader.ReadSamples(bytes, out var info);
                    if (samples.Length != info.Frames * info.Channels) return "the sample count does not match the header's frames";
                }
                clip = AudioClip.FromBytes(bytes, "fuzz");
            }
            catch (InvalidDataException e)
            {
                return e.Message.Length == 0 ? "a refusal without a reason" : null;
            }
            LastRead = true;
            if (clip.Samples is { } mix)
            {
                if (mix.Length != clip.Frames * 2) return "the clip's samples do not match its frames";
                foreach (float s in mix)
                    if (!float.IsFinite(s) || s < -1 || s > 1) return "a sample is not finite or lies outside [-1, 1]: " + s;
            }
            // Mixed for a while, looping, as a source would play it (a streamed clip decodes here).
            var mixer = new AudioMixer();
            mixer.Post(new MixCommand(MixCommandKind.Play, 1, clip, clip.IsStreamed ? clip.OpenStream() : null, 1, true));
            for (int i = 0; i < 8; i++)
            {
                mixer.Mix(Buffer);
                foreach (float s in Buffer)
                    if (!float.IsFinite(s) || s < -1 || s > 1) return "the mix holds a sample that is not finite or lies outside [-1, 1]: " + s;
            }
            return null;
        }
    }

    /// <summary>WAV files of every format and layout the reader takes, and the Ogg fixtures.</summary>
    public static class Seeds
    {
        public static List<byte[]> Wav()
        {
            var sine = TestWav.Sine(64, 22_050, 1000, 0.8f, 2);
            var mono = TestWav.Sine(50, 44_100, 800, 0.9f);
            return
            [
                TestWav.Make(mono, 1, 44_100, 8),
                TestWav.Make(mono, 1, 44_100, 16),
                TestWav.Make(sine, 2, 22_050, 24),
                TestWav.Make(sine, 2, 22_050, 32),
                TestWav.Make(sine, 2, 48_000, 32, isFloat: true),
                TestWav.Make(mono, 1, 8_000, 16, extraChunks: [("LIST", [1, 2, 3]), ("fact", [0, 0, 0, 0])]),
            ];
        }

        public static List<byte[]> Ogg()
        {
            string folder = Path.Combine("tests", "Tavra.Tests", "Audio", "Fixtures");
            return Directory.Exists(folder) ? Directory.GetFiles(folder, "short.ogg").Select(File.ReadAllBytes).ToList() : [];
        }
    }

    /// <summary>Byte-level mutations: flips, edge values in 16- and 32-bit fields (sizes, rates, tags), cuts, copies.</summary>
    public sealed class Mutator(Random random)
    {
        public byte[] Mutate(byte[] original)
        {
            var bytes = new List<byte>(original);
            int steps = 1 + random.Next(4);
            for (int s = 0; s < steps && bytes.Count > 0; s++)
            {
                int at = random.Next(bytes.Count);
                switch (random.Next(7))
                {
                    case 0: bytes[at] ^= (byte)(1 << random.Next(8)); break;
                    case 1: bytes[at] = (byte)random.Next(256); break;
                    case 2: bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + random.Next(16))); break;
                    case 3: bytes.RemoveRange(at, bytes.Count - at); break;
                    case 4:
                        int from = random.Next(bytes.Count), length = Math.Min(bytes.Count - from, 1 + random.Next(64));
                        bytes.InsertRange(at, bytes.GetRange(from, length));
                        break;
                    case 5:
                        if (at + 4 <= bytes.Count)
                        {
                            uint v = new uint[] { 0, 1, 2, 3, 0xFFFE, 0xFFFF, 0xFFFFFFFF, 0x7FFFFFFF, 0x80000000, (uint)bytes.Count, (uint)bytes.Count - 8, 8000, 192_000, (uint)random.Next() }[random.Next(14)];
                            for (int k = 0; k < 4; k++) bytes[at + k] = (byte)(v >> (8 * k));
                        }
                        break;
                    default:
                        if (at + 2 <= bytes.Count)
                        {
                            ushort v = new ushort[] { 0, 1, 2, 3, 8, 12, 16, 24, 32, 64, 0xFFFE, 0xFFFF }[random.Next(12)];
                            bytes[at] = (byte)v;
                            bytes[at + 1] = (byte)(v >> 8);
                        }
                        break;
                }
            }
            return [.. bytes];
        }
    }
}
