/*
 * Run mutates one seed map again and again until the time is up, writes each variant to a
 * temporary file and drives the map reader over it to its end. Outside then judges each key and
 * value of the real-to-stored dictionary. An exception or a name that leads out makes a finding,
 * which is saved under the seed and the run number and turns the exit code from 0 to 1. Run resets
 * the engine and mutes its log before the first read.
 */
using System.Collections;
using System.Diagnostics;
using System.Text;
using Client.Resources;
using Tavra;
using Tests.Shared;

namespace Resources.Fuzz;

/// <summary>
/// Mutation fuzzer of the file-name map reader: mutated maps are read from a plain file; nothing may
/// throw, and every stored or logical name taken must stay inside the assets folder once joined to it.
/// Inputs that break a rule are written to the findings folder.
/// </summary>
internal static class MapFuzz
{
    private const string Seed = "AssetBundles/ui/ui_atlas_back.ab\tx/7f\r\ntwo/tabs.ab\t\tx/80\rthree\tparts\tskipped\n\nnotab\nlast.ab\tx/81\n";
    /// <summary>
    /// Inserted whole, because single random characters would seldom line up into a "../" or a line
    /// break pair.
    /// </summary>
    private static readonly string[] Tokens = ["..", "../", "/", "\\", "\0", "\t", "\n", "\r", "\r\n", ".", "//", "x", "AssetBundles/", "~", " "];

    public static int Run(int seconds, int seed, string findings)
    {
        Engine.Reset();
        EngineLog.Output = TextWriter.Null;
        var random = new Random(seed);
        var folder = Directory.CreateTempSubdirectory("map-fuzz-").FullName;
        var file = Path.Combine(folder, "files.map");
        var clock = Stopwatch.StartNew();
        long runs = 0, found = 0;
        try
        {
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                runs++;
                var text = Mutate(random, Seed);
                // No byte order mark is written, so the file starts with the first mutated
                // character.
                File.WriteAllText(file, text, new UTF8Encoding(false));
                string? fault = null;
                try
                {
                    var realToStored = new Dictionary<string, string>(StringComparer.Ordinal);
                    var storedToReal = new Dictionary<string, string>(StringComparer.Ordinal);
                    Routines.RunToEnd(new CResourceMap().createFileDictionary(file, realToStored, storedToReal), "the map read");
                    foreach (var name in realToStored.Keys.Concat(realToStored.Values))
                        if (Outside(name)) fault ??= "a name leads out of the assets folder: " + name.Replace("\0", "\\0");
                }
                catch (Exception e)
                {
                    fault = e.GetType().Name + ": " + e.Message;
                }
                if (fault == null) continue;
                found++;
                Directory.CreateDirectory(findings);
                File.WriteAllText(Path.Combine(findings, $"map-{seed}-{runs}.map"), text);
                Console.WriteLine($"finding {runs}: {fault}");
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
        Console.WriteLine($"resource map fuzz: seed={seed} runs={runs} findings={found} in {clock.Elapsed.TotalSeconds:0} s");
        return found == 0 ? 0 : 1;
    }

    // Names are joined to the package path ("" before init) after a "/".
    private static bool Outside(string joined)
    {
        // One leading slash is dropped because the join adds its own: "/a" and "a" both become
        // "/package!assets/a".
        var name = joined.StartsWith('/') ? joined[1..] : joined;
        const string Root = "/package!assets";
        // Resolving the dots lets "a/../b" pass as "/package!assets/b", while "../x" becomes "/x"
        // and fails.
        var full = Path.GetFullPath(Root + "/" + name).TrimEnd('/');
        // The slash after Root keeps a sibling such as "/package!assets2" from passing as inside.
        // Backslashes are refused outright, since GetFullPath treats them as plain characters on
        // Unix.
        return name.Contains('\0') || name.Contains('\\') || !(full == Root || full.StartsWith(Root + "/", StringComparison.Ordinal));
    }

    /// <summary>
    /// Makes one to five edits. A removal is clipped to the text: with 10 characters, position 8
    /// and a draw of 5, two go.
    /// </summary>
    private static string Mutate(Random random, string text)
    {
        var builder = new StringBuilder(text);
        for (var n = random.Next(1, 6); n > 0; n--)
        {
            var at = builder.Length == 0 ? 0 : random.Next(builder.Length);
            switch (random.Next(4))
            {
                case 0: builder.Insert(at, Tokens[random.Next(Tokens.Length)]); break;
                case 1: if (builder.Length > 0) builder.Remove(at, Math.Min(builder.Length - at, random.Next(1, 12))); break;
                case 2: if (builder.Length > 0) builder[at] = (char)random.Next(0, 128); break;
                default: builder.Insert(at, (char)random.Next(0x20, 0x7f)); break;
            }
        }
        return builder.ToString();
    }
}
