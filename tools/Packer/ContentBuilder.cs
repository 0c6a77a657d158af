namespace Packer;

/// <summary>
/// Builds the game's content: every bundle source folder under "bundles/" of the content folder goes to
/// its place in the package layout, and the stage folder becomes the installed package. A name's tag
/// (the text before its first "_", the whole name without one) picks the folder: "wav", "cfg", "ava",
/// "ui", "tex", "anim", "obj", "sky", "sce" → AssetBundles/&lt;tag&gt;/&lt;name&gt;.ab; every "efx" bundle
/// is merged into AssetBundles/efx/efx.ab; other tags and names without "_" lie in AssetBundles/ itself.
/// </summary>
public static class ContentBuilder
{
    public const string BundlesFolder = "bundles";
    public const string EffectBundle = "efx";

    private static readonly HashSet<string> FolderTags = new(StringComparer.Ordinal) { "wav", "cfg", "ava", "ui", "tex", "anim", "obj", "sky", "sce" };

    /// <summary>The path of a bundle inside the package's assets folder.</summary>
    public static string PlaceOf(string bundleName)
    {
        int underscore = bundleName.IndexOf('_');
        string tag = underscore < 0 ? bundleName : bundleName[..underscore];
        if (tag == EffectBundle) return "AssetBundles/efx/efx.ab";
        return FolderTags.Contains(tag) ? $"AssetBundles/{tag}/{bundleName}.ab" : $"AssetBundles/{bundleName}.ab";
    }

    /// <summary>Builds the bundles into <paramref name="stage"/>/AssetBundles (replacing what was there), then the package.</summary>
    public static int Build(string content, string stage, string package, TextWriter output) =>
        Build(content, stage, package, null, GameContent.Ports.Default, output);

    /// <summary>The same, and when the content has the package's files (<see cref="GameContent"/>), those
    /// with the ports filled in, and the asset server's folder <paramref name="www"/> when given.</summary>
    public static int Build(string content, string stage, string package, string? www, GameContent.Ports ports, TextWriter output)
    {
        var sources = Path.Combine(content, BundlesFolder);
        if (!Directory.Exists(sources)) throw new PackerException($"{content} has no {BundlesFolder} folder");
        var bundles = Path.Combine(stage, "AssetBundles");
        if (Directory.Exists(bundles)) Directory.Delete(bundles, recursive: true);
        var effects = new List<BundleBuilder.Asset>();
        var effectSources = new List<string>();
        int count = 0;
        foreach (var folder in Directory.GetDirectories(sources).Order(StringComparer.Ordinal))
        {
            if (!File.Exists(Path.Combine(folder, BundleBuilder.SourceManifest))) continue;
            var (name, assets) = BundleBuilder.Read(folder);
            var place = PlaceOf(name);
            if (place == PlaceOf(EffectBundle))
            {
                effects.AddRange(assets);
                effectSources.Add(name);
                continue;
            }
            BundleBuilder.Write(name, assets, Path.Combine(stage, place));
            output.WriteLine($"bundle {name}: {assets.Count} assets -> {place}");
            count++;
        }
        // The generated sample avatars: one bundle a model, unless the content has a bundle of that name.
        foreach (var figure in AvatarFigures.All)
        {
            var place = PlaceOf(figure.Name);
            if (File.Exists(Path.Combine(stage, place))) continue;
            // The avatars' models draw with the avatars' character shader.
            var options = new System.Text.Json.Nodes.JsonObject { ["shader"] = Client.World.CharacterShaders.Character };
            var asset = new BundleBuilder.Asset(figure.Name, Tavra.AssetKind.Model, AvatarGenerator.Write(figure), options, "generated");
            BundleBuilder.Write(figure.Name, [asset], Path.Combine(stage, place));
            output.WriteLine($"bundle {figure.Name}: 1 generated model -> {place}");
            count++;
        }
        if (effectSources.Count > 0)
        {
            var clash = effects.GroupBy(a => (a.Name, a.Kind)).FirstOrDefault(g => g.Count() > 1);
            if (clash != null) throw new PackerException($"two effects named {clash.Key.Name} in the bundles {string.Join(", ", effectSources)}");
            BundleBuilder.Write(EffectBundle, effects, Path.Combine(stage, PlaceOf(EffectBundle)));
            output.WriteLine($"bundle {EffectBundle}: {effects.Count} assets from {string.Join(", ", effectSources)} -> {PlaceOf(EffectBundle)}");
            count++;
        }
        if (GameContent.IsPresent(content)) GameContent.Build(content, stage, www, ports, output);
        int entries = PackageBuilder.Build(stage, package);
        output.WriteLine($"package {package}: {entries} entries");
        return count;
    }
}
