/*
 * Builds the valid inputs that fuzzing starts from and packs changed pieces back into whole
 * bundles. The constructor first fills a private asset list whose files refer to one another by
 * name, then derives the templates, the manifest and the bundles from it, so its order matters.
 * Methods that build on that list copy it and append one asset, which leaves it unchanged for the
 * next call. Bytes from the public lists can be changed and handed to the matching method, so the
 * change sits inside an otherwise well-formed bundle.
 */
using System.Text;
using System.Text.Json;
using Packer;
using Tavra;
using Tavra.Tests.Web;

namespace Content.Fuzz;

/// <summary>The starting inputs: a bundle of every kind, its manifest, and templates (the sample ones and a rich one).</summary>
public sealed class Seeds
{
    /// <summary>
    /// Filled by the constructor through Add and then left alone. Bundle, WithMaterial and
    /// WithScene work on copies, because appending here would carry one call's bytes into the next
    /// bundle.
    /// </summary>
    private readonly List<BundleBuilder.Asset> assets = [];

    public Seeds()
    {
        // 256 bytes are four for each of the 8 x 8 pixels, and every byte value from 0 to 255
        // occurs once.
        var sheet = TestPng.Encode(8, 8, Enumerable.Range(0, 256).Select(i => (byte)i).ToArray());
        Add("sheet", AssetKind.Texture, sheet);
        // Shares the name sheet with the texture above and differs from it in kind. The sprite's 4
        // x 4 rect less a border of 1 on each side leaves a 2 x 2 middle for the sliced drawing
        // that Rich asks for.
        Add("sheet", AssetKind.Atlas, """{ "texture": "sheet", "pixelsPerUnit": 50, "sprites": [ { "name": "a", "rect": [0, 0, 4, 4], "pivot": [0.5, 0.5], "border": [1, 1, 1, 1] } ] }""");
        // The kerning pair gives characters by code: 49 is the digit 1, the font's one glyph. The
        // text 111 in Rich therefore meets the pair twice.
        Add("digits", AssetKind.Font, """{ "atlas": "sheet", "sprite": "a", "size": 4, "ascent": 3, "descent": 1, "lineHeight": 4, "glyphs": [ { "char": "1", "rect": [0, 0, 2, 4], "offset": [0, 1], "advance": 3 } ], "kerning": [[49, 49, -1]] }""");
        Add("grey", AssetKind.Material, """{ "shader": "UI/Grey", "renderQueue": 3000, "blend": "Alpha", "properties": { "Color": { "color": [1, 0, 0, 1] }, "T": 0.5, "MainTexture": { "texture": "sheet", "scale": [1, 1], "offset": [0, 0] } } }""");
        Add("chain", AssetKind.Material, ChainMaterial);
        Materials.Add(Encoding.UTF8.GetBytes(ChainMaterial));
        // Names the same texture under two property keys with different wrap modes, so the two
        // settings meet in one material.
        Materials.Add(Encoding.UTF8.GetBytes("""{ "shader": "Effects/Additive", "renderQueue": 3000, "depthWrite": false, "cull": "Off", "properties": { "MainTexture": { "texture": "sheet", "wrap": "Clamp" }, "_MainTex": { "texture": "sheet", "wrap": "Repeat", "scale": [4, 1] } } }"""));
        Add("screen", AssetKind.RenderTexture, """{ "width": 16, "height": 8, "format": "Rgba8", "depth": false }""");
        Add("readme", AssetKind.Text, "hello 你好");
        Add("clip", AssetKind.Audio, Tavra.Tests.Audio.TestWav.Make(Tavra.Tests.Audio.TestWav.Sine(64, 22_050), rate: 22_050));
        // Rich goes in before the sample files, so Templates[0] exists even when no sample folder
        // is found.
        Templates.Add(Encoding.UTF8.GetBytes(Rich));
        foreach (var file in SampleTemplates()) Templates.Add(File.ReadAllBytes(file));
        // Taken from a bundle of Rich because WithManifest copies its entries from the same
        // bundle; unchanged, this manifest describes those entries.
        Manifest = ManifestOf(Bundle(Encoding.UTF8.GetBytes(Rich)));
        Bundles.Add(Bundle(Templates[0]));
        Bundles.Add(WithScene());
        foreach (var figure in AvatarFigures.All) Models.Add(AvatarGenerator.Write(figure));
    }

    /// <summary>The generated avatar models, for the model mode.</summary>
    public List<byte[]> Models { get; } = [];

    /// <summary>A bundle holding this model (its hash right) and a clip file, so the model reader gets to see it.</summary>
    public byte[] WithModel(byte[] model)
    {
        // Starts from an empty list rather than the seed's assets, so the bundle holds just the
        // model and the clip. The clip is cubic: 2 keys x 3 groups (in-tangent, value,
        // out-tangent) x 4 rotation numbers makes its 24 values.
        var all = new List<BundleBuilder.Asset>
        {
            new("ava_model_fuzz", AssetKind.Model, model, null, "model"),
            new("walk", AssetKind.Animation, Encoding.UTF8.GetBytes("""{ "length": 1, "wrapMode": "Loop", "curves": [ { "path": "root/hips", "property": "rotation", "interpolation": "cubic", "times": [0, 1], "values": [0, 0, 0, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1, 0, 0, 0, 0] } ], "events": [ { "time": 0.5, "name": "Anim_Hit", "parameter": "efx_null;1" } ] }"""), null, "walk"),
        };
        using var memory = new MemoryStream();
        BundleBuilder.Write("ava_fuzz", all, memory);
        return memory.ToArray();
    }

    /// <summary>A model whose JSON chunk is mutated and the container put right around it (so the JSON checks are reached).</summary>
    public static byte[] WithJson(byte[] glb, Func<byte[], byte[]> mutate)
    {
        // A GLB begins with a 12-byte header, then the first chunk's length at 12, its type at 16
        // and its data from 20. The input must be a well-formed GLB, since this length is used as
        // it stands.
        int jsonLength = BitConverter.ToInt32(glb, 12);
        var json = mutate(glb.AsSpan(20, jsonLength).ToArray());
        // Everything after the JSON chunk, with the next chunk's own header, moves along
        // unchanged.
        var rest = glb.AsSpan(20 + jsonLength).ToArray();
        // Rounds up to a multiple of 4, the chunk alignment of GLB: 21 bytes become 24, while 20
        // stay 20.
        int padded = (json.Length + 3) & ~3;
        var result = new byte[20 + padded + rest.Length];
        glb.AsSpan(0, 12).CopyTo(result);
        // Has to come after the header copy, which brings the old total length with it.
        BitConverter.TryWriteBytes(result.AsSpan(8), result.Length);
        BitConverter.TryWriteBytes(result.AsSpan(12), padded);
        BitConverter.TryWriteBytes(result.AsSpan(16), 0x4E4F534A);
        json.CopyTo(result, 20);
        // Spaces are legal after a JSON value, so the padding adds no parse error of its own.
        for (int i = 20 + json.Length; i < 20 + padded; i++) result[i] = (byte)' ';
        rest.CopyTo(result, 20 + padded);
        return result;
    }

    public List<byte[]> Bundles { get; } = [];

    public List<byte[]> Templates { get; } = [];

    public byte[] Manifest { get; }

    /// <summary>Materials whose texture entries set a wrap mode, for the material mode.</summary>
    public List<byte[]> Materials { get; } = [];

    private const string ChainMaterial = """{ "shader": "Effects/Additive", "renderQueue": 3000, "depthWrite": false, "cull": "Off", "properties": { "MainTexture": { "texture": "sheet", "wrap": "Repeat" }, "Color": { "color": [0.55, 0.8, 1, 1] } } }""";

    /// <summary>A bundle with this material beside the seed's texture (its hash right), so the material reader gets to see it.</summary>
    public byte[] WithMaterial(byte[] material)
    {
        // The seed's assets come along because the materials name the texture sheet.
        var all = new List<BundleBuilder.Asset>(assets) { new("fuzzed", AssetKind.Material, material, null, "fuzzed") };
        using var memory = new MemoryStream();
        BundleBuilder.Write("mat_fuzz", all, memory);
        return memory.ToArray();
    }

    /// <summary>A bundle with this template (its hash right), so the template reader gets to see it.</summary>
    public byte[] WithTemplate(byte[] template) => Bundle(template);

    /// <summary>A bundle whose manifest is these bytes and whose entries are the seed's.</summary>
    public byte[] WithManifest(byte[] manifest)
    {
        using var memory = new MemoryStream();
        // The inner block closes the archive before the bytes are taken, since the zip directory
        // is written on disposal; leaveOpen keeps the memory stream usable after that.
        using (var zip = new System.IO.Compression.ZipArchive(memory, System.IO.Compression.ZipArchiveMode.Create, leaveOpen: true))
        {
            Write(zip, "manifest.json", manifest);
            using var seed = new System.IO.Compression.ZipArchive(new MemoryStream(Bundle(Encoding.UTF8.GetBytes(Rich))));
            // The seed's own manifest is left out, so the archive ends up with one entry of that
            // name.
            foreach (var entry in seed.Entries.Where(e => e.FullName != "manifest.json"))
            {
                using var s = entry.Open();
                using var copy = new MemoryStream();
                s.CopyTo(copy);
                Write(zip, entry.FullName, copy.ToArray());
            }
        }
        return memory.ToArray();
    }

    private static void Write(System.IO.Compression.ZipArchive zip, string name, byte[] bytes)
    {
        // The entry stream is closed on return, as an archive in create mode allows one open entry
        // at a time.
        using var s = zip.CreateEntry(name, System.IO.Compression.CompressionLevel.NoCompression).Open();
        s.Write(bytes);
    }

    private byte[] Bundle(byte[] template)
    {
        var all = new List<BundleBuilder.Asset>(assets) { new("panel", AssetKind.Template, template, null, "panel") };
        using var memory = new MemoryStream();
        BundleBuilder.Write("ui_fuzz", all, memory);
        return memory.ToArray();
    }

    private byte[] WithScene()
    {
        // Three nodes, with C nested under B, give both a root without children and one with a
        // child.
        var all = new List<BundleBuilder.Asset>(assets) { new("town", AssetKind.Scene, Encoding.UTF8.GetBytes("""{ "version": 1, "roots": [ { "name": "A" }, { "name": "B", "children": [ { "name": "C" } ] } ] }"""), null, "town") };
        using var memory = new MemoryStream();
        BundleBuilder.Write("sce_fuzz", all, memory);
        return memory.ToArray();
    }

    private static byte[] ManifestOf(byte[] bundle)
    {
        // Expects a bundle with a manifest.json entry; without one the null result of GetEntry
        // makes this throw.
        using var zip = new System.IO.Compression.ZipArchive(new MemoryStream(bundle));
        using var s = zip.GetEntry("manifest.json")!.Open();
        using var copy = new MemoryStream();
        s.CopyTo(copy);
        return copy.ToArray();
    }

    private void Add(string name, AssetKind kind, byte[] bytes) => assets.Add(new BundleBuilder.Asset(name, kind, bytes, null, name));

    private void Add(string name, AssetKind kind, string text) => Add(name, kind, Encoding.UTF8.GetBytes(text));

    private static IEnumerable<string> SampleTemplates()
    {
        // Climbs from the output folder to the nearest ancestor that has content/bundles. Past the
        // drive root Parent is null and the result is empty, so the samples are optional.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content", "bundles");
            if (Directory.Exists(content)) return Directory.EnumerateFiles(content, "*.template.json", SearchOption.AllDirectories);
        }
        return [];
    }

    /// <summary>
    /// Refers to the constructor's assets by name: sprite a in sheet, grey, digits and screen.
    /// Renaming one there without changing it here breaks the reference.
    /// </summary>
    private static readonly string Rich = JsonSerializer.Serialize(new
    {
        version = 1,
        roots = new[]
        {
            new
            {
                name = "panel", layer = 5, tag = "t",
                rect = new { anchorMin = new[] { 0, 0 }, anchorMax = new[] { 1, 1 }, pivot = new[] { 0.5, 0.5 }, sizeDelta = new[] { -4, -4 }, anchoredPosition = new[] { 1, 2 }, z = 3 },
                components = new object[]
                {
                    new { type = "SpriteRenderer", enabled = true, values = new Dictionary<string, object>
                    {
                        ["Sprite"] = new Dictionary<string, string> { ["$sprite"] = "a", ["atlas"] = "sheet" },
                        ["SharedMaterial"] = new Dictionary<string, string> { ["$asset"] = "grey" },
                        ["Color"] = new[] { 1, 1, 1, 0.5 }, ["DrawMode"] = "Sliced", ["Size"] = new[] { 2, 3 },
                    } },
                    new { type = "QuadRenderer", enabled = false, values = new Dictionary<string, object>
                    {
                        ["Texture"] = new Dictionary<string, string> { ["$asset"] = "sheet" }, ["Uv"] = new[] { 0, 0, 1, 1 }, ["SortingOrder"] = 4,
                    } },
                    new { type = "TextRenderer", enabled = true, values = new Dictionary<string, object>
                    {
                        ["Font"] = new Dictionary<string, string> { ["$asset"] = "digits", ["kind"] = "font" }, ["Text"] = "111", ["Alignment"] = "Left",
                    } },
                    new { type = "Camera", enabled = true, values = new Dictionary<string, object>
                    {
                        ["TargetTexture"] = new Dictionary<string, string> { ["$asset"] = "screen" }, ["Viewport"] = new[] { 0, 0, 1, 1 },
                    } },
                },
                children = new object[]
                {
                    new { name = "child", active = false, transform = new { position = new[] { 1, 2, 3 }, rotation = new[] { 0, 0, 0, 1 }, scale = new[] { 1, 1, 1 } },
                        components = new object[] { new { type = "BoxCollider", values = new { Size = new[] { 1, 2, 3 } } } } },
                },
            },
        },
    });
}
