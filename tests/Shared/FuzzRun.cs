using System.Diagnostics;
using System.Security.Cryptography;

namespace Tests.Shared;

/// <summary>
/// What the mutation fuzzers share: their options ("--seconds N", "--mode M", "--fixtures PATH", "--seed N";
/// any other is left to the program), the clock the run goes by once its seeds are ready, a progress line
/// every ten seconds, and a faulting input kept in the fixture folder under a name taken from its bytes.
/// Linked into each fuzzer project.
/// </summary>
internal sealed class FuzzRun
{
    private static readonly TimeSpan ProgressEvery = TimeSpan.FromSeconds(10);
    private readonly Stopwatch clock = new();
    private TimeSpan lastProgress;

    public int Seconds { get; } = 60;
    public string Mode { get; }
    public string Fixtures { get; }
    public int Seed { get; } = Environment.TickCount;

    public FuzzRun(string[] args, string fixtures, string mode = "all")
    {
        Fixtures = fixtures;
        Mode = mode;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--seconds": Seconds = int.Parse(args[i + 1]); break;
                case "--mode": Mode = args[i + 1]; break;
                case "--fixtures": Fixtures = args[i + 1]; break;
                case "--seed": Seed = int.Parse(args[i + 1]); break;
            }
        }
    }

    /// <summary>Starts the clock: the seconds asked for count from here.</summary>
    public void Start()
    {
        clock.Restart();
        lastProgress = TimeSpan.Zero;
    }

    /// <summary>Whether the seconds asked for are not up yet.</summary>
    public bool Going => clock.Elapsed.TotalSeconds < Seconds;

    /// <summary>Every ten seconds, "N s: " and the counts so far.</summary>
    public void Progress(Func<string> counts)
    {
        if (clock.Elapsed - lastProgress <= ProgressEvery) return;
        lastProgress = clock.Elapsed;
        Console.WriteLine($"{clock.Elapsed.TotalSeconds:F0} s: {counts()}");
    }

    /// <summary>Writes the input into the fixture folder, named by the first 16 hex digits of its SHA-256 and
    /// the extension (so a fault found twice is kept once); the file's name.</summary>
    public string Keep(byte[] input, string extension)
    {
        Directory.CreateDirectory(Fixtures);
        string name = Convert.ToHexStringLower(SHA256.HashData(input))[..16] + extension;
        File.WriteAllBytes(Path.Combine(Fixtures, name), input);
        return name;
    }
}
