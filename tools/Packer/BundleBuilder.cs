using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tavra;

namespace Packer;

/// <summary>
/// Builds one bundle (".ab") from a source folder. The folder's "bundle.json" names the bundle and may
/// list assets (file, and optionally name, kind, options); every other file becomes an asset named after
/// the file up to its first ".", of the kind its ending gives. Each asset is checked as the engine will
/// read it (images decode, templates and scenes parse within their caps, JSON kinds parse); component
/// types named in templates are not resolved here. Entries are stored with a fixed time, identical
/// bytes once, so the same source always gives the same bundle.
/// </summary>
public static class BundleBuilder
{
    public const string SourceManifest = "bundle.json";

    private static readonly (string Ending, AssetKind Kind)[] Endings =
    [
        (".template.json", AssetKind.Template), (".scene.json", AssetKind.Scene), (".atlas.json", AssetKind.Atlas),
        (".material.json", AssetKind.Material), (".rendertexture.json", AssetKind.RenderTexture), (".font.json", AssetKind.Font),
        (".anim.json", AssetKind.Animation), (".png", AssetKind.Texture), (".jpg", AssetKind.Texture), (".jpeg", AssetKind.Texture),
        (".ttf", AssetKind.Font), (".otf", AssetKind.Font), (".ttc", AssetKind.Font), (".ogg", AssetKind.Audio), (".wav", AssetKind.Audio),
        (".glb", AssetKind.Model), (".gltf", AssetKind.Model), (".txt", AssetKind.Text), (".json", AssetKind.Text), (".lua", AssetKind.Text),
        (".ini", AssetKind.Text), (".bytes", AssetKind.Text),
    ];

    /// <summary>One asset to be written: its name, kind, bytes and options.</summary>
    public sealed record Asset(string Name, AssetKind Kind, byte[] Bytes, JsonObject? Options, string From);

    /// <summary>The bundle's name and assets as the source folder describes them (assets checked).</summary>
    public static (string Name, List<Asset> Assets) Read(string folder)
    {
        var manifestPath = Path.Combine(folder, SourceManifest);
        if (!File.Exists(manifestPath)) throw new PackerException($"{folder} has no {SourceManifest}");
        JsonObject source;
        try
        {
            source = JsonNode.Parse(File.ReadAllText(manifestPath)) as JsonObject ?? throw new PackerException($"{manifestPath} is not a JSON object");
        }
        catch (JsonException e)
        {
            throw new PackerException($"{manifestPath} is not valid JSON: {e.Message}");
        }
        string name = (string?)source["name"] ?? Path.GetFileName(Path.GetFullPath(folder).TrimEnd('/'));
        // Listed assets first, in their order (one file may give several assets), then the folder's other files.
        var wanted = new List<(string File, JsonObject? Entry)>();
        if (source["assets"] is JsonArray list)
            foreach (var item in list)
            {
                if (item is not JsonObject entry || (string?)entry["file"] is not { } file) throw new PackerException($"{manifestPath}: every listed asset needs a \"file\"");
                wanted.Add((file.Replace('\\', '/'), entry));
            }
        var mentioned = wanted.Select(w => w.File).ToHashSet(StringComparer.Ordinal);
        wanted.AddRange(FileTree.Files(folder).Where(f => f != SourceManifest && !mentioned.Contains(f)).Select(f => (f, (JsonObject?)null)));
        var assets = new List<Asset>();
        foreach (var (file, entry) in wanted)
        {
            // A listed file may lie outside the folder (a system font, say); its path is then taken as given.
            var path = Path.IsPathRooted(file) ? file : Path.Combine(folder, file);
            if (!File.Exists(path)) throw new PackerException($"{manifestPath}: {file} not found");
            string fileName = Path.GetFileName(file);
            string assetName = (string?)entry?["name"] ?? fileName[..(fileName.IndexOf('.') is int dot and > 0 ? dot : fileName.Length)];
            AssetKind kind;
            if ((string?)entry?["kind"] is { } kindName)
            {
                if (!AssetKinds.TryParse(kindName, out kind)) throw new PackerException($"{manifestPath}: {file} has an unknown kind \"{kindName}\"");
            }
            else if (!KindOf(fileName, out kind)) throw new PackerException($"{folder}: no kind for {file} (list it in {SourceManifest} with a \"kind\")");
            var options = entry?["options"] as JsonObject;
            var bytes = File.ReadAllBytes(path);
            Check(assetName, kind, bytes, file);
            assets.Add(new Asset(assetName, kind, bytes, options?.DeepClone().AsObject(), file));
        }
        var duplicate = assets.GroupBy(a => (a.Name, a.Kind)).FirstOrDefault(g => g.Count() > 1);
        if (duplicate != null) throw new PackerException($"{folder}: two {AssetKinds.NameOf(duplicate.Key.Kind)} assets named {duplicate.Key.Name} ({string.Join(", ", duplicate.Select(a => a.From))})");
        return (name, ViewTemplatePass.Apply(name, AvatarTemplatePass.Apply(assets)));
    }

    public static bool KindOf(string fileName, out AssetKind kind)
    {
        foreach (var (ending, k) in Endings)
        {
            if (!fileName.EndsWith(ending, StringComparison.OrdinalIgnoreCase)) continue;
            kind = k;
            return true;
        }
        kind = default;
        return false;
    }

    /// <summary>Builds the bundle of <paramref name="folder"/> into <paramref name="output"/>; returns its name and asset count.</summary>
    public static (string Name, int Assets) Build(string folder, string output)
    {
        var (name, assets) = Read(folder);
        Write(name, assets, output);
        return (name, assets.Count);
    }

    /// <summary>Writes a bundle file (through a temporary file beside it).</summary>
    public static void Write(string name, IReadOnlyList<Asset> assets, string output)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(output))!);
        var temp = output + ".tmp";
        using (var file = File.Create(temp)) Write(name, assets, file);
        File.Move(temp, output, overwrite: true);
    }

    /// <summary>Writes a bundle into a stream.</summary>
    public static void Write(string name, IReadOnlyList<Asset> assets, Stream output)
    {
        var entries = new List<(string Entry, byte[] Bytes)>();
        var byHash = new Dictionary<string, string>(StringComparer.Ordinal);
        var lines = new JsonArray();
        foreach (var asset in assets)
        {
            string hash = Convert.ToHexStringLower(SHA256.HashData(asset.Bytes));
            if (!byHash.TryGetValue(hash, out var entry))
            {
                entry = AssetKinds.NameOf(asset.Kind) + "/" + entries.Count + "-" + Safe(asset.Name);
                byHash[hash] = entry;
                entries.Add((entry, asset.Bytes));
            }
            var line = new JsonObject
            {
                ["name"] = asset.Name,
                ["kind"] = AssetKinds.NameOf(asset.Kind),
                ["entry"] = entry,
                ["size"] = asset.Bytes.Length,
                ["sha256"] = hash,
            };
            if (asset.Options is { Count: > 0 }) line["options"] = asset.Options.DeepClone();
            lines.Add(line);
        }
        var manifest = new JsonObject { ["magic"] = BundleManifest.Magic, ["version"] = BundleManifest.FormatVersion, ["name"] = name, ["assets"] = lines };
        var manifestBytes = JsonSerializer.SerializeToUtf8Bytes(manifest, new JsonSerializerOptions { WriteIndented = true });
        // The engine's own check of what it will read, so a bad manifest fails here rather than in the game.
        try
        {
            BundleManifest.Parse(manifestBytes);
        }
        catch (InvalidDataException e)
        {
            throw new PackerException($"bundle {name}: {e.Message}");
        }
        using var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true);
        PackageBuilder.Add(zip, BundleManifest.EntryName, manifestBytes, CompressionLevel.NoCompression);
        foreach (var (entry, bytes) in entries) PackageBuilder.Add(zip, entry, bytes, CompressionLevel.NoCompression);
    }

    private static string Safe(string name) => new(name.Select(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.' ? c : '_').ToArray());

    private static void Check(string name, AssetKind kind, byte[] bytes, string file)
    {
        try
        {
            switch (kind)
            {
                case AssetKind.Texture:
                    Texture2D.Decode(bytes, name);
                    break;
                case AssetKind.Template or AssetKind.Scene:
                    if (kind == AssetKind.Template) TemplateDocument.ParseTemplate(bytes, name);
                    else TemplateDocument.Parse(bytes, name);
                    break;
                case AssetKind.Model:
                    GlbReader.Read(bytes, name);
                    break;
                case AssetKind.Animation:
                    PoseClip.Parse(bytes, name);
                    break;
                case AssetKind.Atlas or AssetKind.Material or AssetKind.RenderTexture:
                    using (JsonDocument.Parse(bytes)) { }
                    break;
                case AssetKind.Audio:
                    AudioClip.FromBytes(bytes, name);
                    break;
                case AssetKind.Font when file.EndsWith(".json", StringComparison.OrdinalIgnoreCase):
                    using (JsonDocument.Parse(bytes)) { }
                    break;
            }
        }
        catch (Exception e) when (e is InvalidDataException or JsonException)
        {
            throw new PackerException($"{file}: {e.Message}");
        }
    }
}
