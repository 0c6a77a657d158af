using System.Text;
using Content.Fuzz;
using Tavra;
using Tests.Shared;

// Mutation fuzzer of the bundle reader and the template reader. Each input is opened, every asset is
// loaded (templates also copied), and the bundle unloaded; anything thrown out of the loader is a fault,
// and the input that caused it is written to the fixture folder for the tests to keep.
// Usage: Content.Fuzz [--seconds N] [--mode bundle|manifest|template|material|model|all] [--fixtures DIR] [--seed N]
// The model mode mutates the generated avatar models (the whole file, or its JSON with the container put right),
// then also plays every clip of an accepted model and skins its meshes on the CPU.
var run = new FuzzRun(args, Path.Combine("tests", "Tavra.Tests", "Content", "Fixtures"));
string mode = run.Mode;
Engine.Reset();
EngineLog.Output = TextWriter.Null;
if (args.Length == 2 && args[0] == "--replay")
{
    // One kept input, with what the engine logged about it.
    EngineLog.Output = Console.Out;
    Exercise.Run(File.ReadAllBytes(args[1]));
    Console.WriteLine("no fault");
    return 0;
}
var random = new Random(run.Seed);
var seeds = new Seeds();
var mutator = new Mutator(random);
run.Start();
long runs = 0, faults = 0, opened = 0;
Console.WriteLine($"fuzzing {mode} for {run.Seconds} s, seed {run.Seed}");
while (run.Going)
{
    string which = mode == "all" ? new[] { "bundle", "manifest", "template", "material", "model" }[runs % 5] : mode;
    byte[] input = which switch
    {
        "bundle" => mutator.Mutate(seeds.Bundles[random.Next(seeds.Bundles.Count)]),
        "manifest" => seeds.WithManifest(mutator.Mutate(seeds.Manifest)),
        "material" => seeds.WithMaterial(mutator.Mutate(seeds.Materials[random.Next(seeds.Materials.Count)])),
        "model" => seeds.WithModel(random.Next(2) == 0
            ? mutator.Mutate(seeds.Models[random.Next(seeds.Models.Count)])
            : Seeds.WithJson(seeds.Models[random.Next(seeds.Models.Count)], mutator.Mutate)),
        _ => seeds.WithTemplate(mutator.Mutate(seeds.Templates[random.Next(seeds.Templates.Count)])),
    };
    try
    {
        if (Exercise.Run(input)) opened++;
    }
    catch (Exception e)
    {
        faults++;
        string name = run.Keep(input, ".ab");
        Console.WriteLine($"fault ({which}) kept as {name}: {e.GetType().Name}: {e.Message}");
        Console.WriteLine(e.StackTrace);
    }
    runs++;
    if (runs % 500 == 0)
    {
        Engine.Reset();
        EngineLog.Output = TextWriter.Null;
    }
    run.Progress(() => $"{runs} inputs, {opened} opened, {faults} faults");
}
Console.WriteLine($"done: {runs} inputs, {opened} opened, {faults} faults");
return faults == 0 ? 0 : 1;

namespace Content.Fuzz
{
    /// <summary>What the client does with a bundle: open it, load every asset, copy the templates, unload.</summary>
    public static class Exercise
    {
        // Texts of the runtime's own exceptions: a reason that carries one is a fault the loader only caught.
        private static readonly string[] Crashes =
        [
            "Exception:", "Object reference not set", "Index was outside", "Specified cast is not valid",
            "Arithmetic operation resulted in an overflow", "Non-negative number required", "out of range of valid values",
        ];

        private static readonly List<string> Logged = [];

        public static bool Run(byte[] bytes)
        {
            Logged.Clear();
            EngineLog.Hook = (text, _, _) => Logged.Add(text);
            bool opened = Load(bytes);
            if (Logged.FirstOrDefault(t => Crashes.Any(t.Contains)) is { } crash) throw new InvalidOperationException("a reason carries a crash: " + crash);
            if (TemplateHolderCount() != 0) throw new InvalidOperationException("template objects stayed behind after the bundle unloaded");
            return opened;
        }

        private static int TemplateHolderCount() => TemplateHolder.Transform.ChildCount;

        /// <summary>A copy of a loaded model: every clip played and sampled, every skinned mesh baked; then destroyed.</summary>
        public static void Model(SceneObject copy)
        {
            try
            {
                if (copy.Get<ClipListPlayer>() is { } player)
                    foreach (var clip in player.Clips)
                    {
                        player.Play(clip.Name);
                        player[clip.Name]!.Time = clip.Length * 0.37f;
                        player.Sample();
                    }
                foreach (var skinned in copy.GetAllInChildren<SkinnedRenderer>(includeInactive: true)) skinned.BakeMesh(new Mesh("baked"));
            }
            finally
            {
                copy.DestroyNow();
            }
        }

        private static bool Load(byte[] bytes)
        {
            if (!AssetBundle.TryOpenMemory(bytes, out var bundle, out var error))
            {
                Logged.Add(error ?? "");
                return false;
            }
            try
            {
                foreach (var info in bundle!.Assets)
                {
                    var asset = info.Kind == AssetKind.Scene ? null : bundle.LoadAsset(info.Name, info.Kind);
                    if (asset is SceneObject template) Exercise.Model(ObjectCopier.Copy(template));
                }
                AssetBundle.FreeUnusedAssets();
            }
            finally
            {
                bundle!.Unload(true);
            }
            return true;
        }
    }

    /// <summary>Byte-level mutations: flips, interesting values, cuts, copies of pieces, and for text the numbers and quotes.</summary>
    public sealed class Mutator(Random random)
    {
        private static readonly byte[] Interesting = [0, 1, 0x7F, 0x80, 0xFF, (byte)'"', (byte)'{', (byte)'}', (byte)'[', (byte)']', (byte)',', (byte)':', (byte)'-', (byte)'9', (byte)'$', (byte)'\\'];
        private static readonly string[] Tokens = ["-1", "0", "1e308", "99999999999", "null", "true", "[]", "{}", "\"\"", "\"$object\"", "\"$asset\"", "\"$sprite\"", "\"$component\"", "\"../..\"", "[[[[[[[[", "4294967295", "-2147483648", "NaN", "\"\\u0000\""];

        public byte[] Mutate(byte[] original)
        {
            var bytes = new List<byte>(original);
            int steps = 1 + random.Next(4);
            for (int s = 0; s < steps && bytes.Count > 0; s++)
            {
                int at = random.Next(bytes.Count);
                switch (random.Next(8))
                {
                    case 0: bytes[at] ^= (byte)(1 << random.Next(8)); break;
                    case 1: bytes[at] = Interesting[random.Next(Interesting.Length)]; break;
                    case 2: bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + random.Next(16))); break;
                    case 3: bytes.RemoveRange(at, bytes.Count - at); break;
                    case 4:
                        int from = random.Next(bytes.Count), length = Math.Min(bytes.Count - from, 1 + random.Next(64));
                        bytes.InsertRange(at, bytes.GetRange(from, length));
                        break;
                    case 5: bytes.InsertRange(at, Encoding.UTF8.GetBytes(Tokens[random.Next(Tokens.Length)])); break;
                    case 6:
                        // A 32-bit little-endian field set to an edge value (zip sizes and offsets).
                        if (at + 4 <= bytes.Count)
                        {
                            uint v = new uint[] { 0, 1, 0xFFFFFFFF, 0x7FFFFFFF, (uint)bytes.Count, (uint)random.Next() }[random.Next(6)];
                            for (int k = 0; k < 4; k++) bytes[at + k] = (byte)(v >> (8 * k));
                        }
                        break;
                    default:
                        // A digit run changed: JSON numbers of sizes, counts and coordinates.
                        while (at < bytes.Count && bytes[at] is >= (byte)'0' and <= (byte)'9') { bytes[at] = (byte)('0' + random.Next(10)); at++; }
                        break;
                }
            }
            return bytes.ToArray();
        }
    }
}
