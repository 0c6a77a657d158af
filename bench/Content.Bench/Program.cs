using System.Globalization;
using Bench.Shared;
using Content.Bench;
using Tavra;

// Figures of the content layer, each our speed over a baseline doing the same work in the same run,
// rounds interleaved, medians compared. --quick: fewer rounds.
// Last line: "content bench: bundle=R instantiate=R".
bool quick = args.Contains("--quick");
int rounds = quick ? 9 : 31;
Engine.Reset();
EngineLog.Output = TextWriter.Null;
var folder = Directory.CreateTempSubdirectory("content-bench-").FullName;
try
{
    var textures = new TextureWork(folder);
    var templates = new TemplateWork();
    var bundle = InterleavedRounds.Run(rounds, textures.FromBundle, textures.FromFiles);
    var copy = InterleavedRounds.Run(rounds * 4, templates.Copy, templates.BuildInCode);
    var inv = CultureInfo.InvariantCulture;
    Console.WriteLine(string.Format(inv, "bundle: {0} textures of {1}x{1} opened and loaded in {2:F1} ms, read and decoded from files in {3:F1} ms: ratio {4:F2} (target >= 0.8)",
        TextureWork.Count, TextureWork.Size, bundle.Ours, bundle.Peer, bundle.PeerOverOurs));
    Console.WriteLine(string.Format(inv, "instantiate: a {0}-object template copied in {1:F2} ms, the same tree built in code in {2:F2} ms, both through the lifecycle: ratio {3:F2} (target >= 0.3)",
        TemplateWork.Objects, copy.Ours, copy.Peer, copy.PeerOverOurs));
    bool met = bundle.PeerOverOurs >= 0.8 && copy.PeerOverOurs >= 0.3;
    Console.WriteLine(met ? "targets met" : "target missed");
    Console.WriteLine(string.Format(inv, "content bench: bundle={0:F2} instantiate={1:F2}", bundle.PeerOverOurs, copy.PeerOverOurs));
    return met ? 0 : 1;
}
finally
{
    Directory.Delete(folder, recursive: true);
}
