/*
 * Collects assets in a list and turns them into the bytes of a bundle, for AssetBundle.OpenMemory
 * to read. Add calls chain, and Build writes the manifest first and then the asset entries;
 * Template wraps one root object as document text to pass to Add.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Tavra.Tests.Content;

/// <summary>Writes bundle files for tests: a manifest and one stored entry per asset, as the packer does.</summary>
internal sealed class TestBundle(string name)
{
    private readonly List<(string Name, string Kind, string Entry, byte[] Bytes, object? Options)> assets = [];

    /// <summary>
    /// The entry path joins kind and name, so assets of different kinds may share a name, while
    /// repeating both would repeat the entry.
    /// </summary>
    public TestBundle Add(string assetName, string kind, byte[] bytes, object? options = null)
    {
        assets.Add((assetName, kind, kind + "/" + assetName, bytes, options));
        return this;
    }

    public TestBundle Add(string assetName, string kind, string text, object? options = null) => Add(assetName, kind, Encoding.UTF8.GetBytes(text), options);

    /// <summary>
    /// Sizes and hashes come from the bytes added so far, so call it after the last Add. Other
    /// arguments give a manifest with a different version or magic.
    /// </summary>
    public byte[] Manifest(int version = 1, string magic = "tavra-bundle") => JsonSerializer.SerializeToUtf8Bytes(new
    {
        magic,
        version,
        name,
        assets = assets.Select(a => new Dictionary<string, object?>
        {
            ["name"] = a.Name,
            ["kind"] = a.Kind,
            ["entry"] = a.Entry,
            ["size"] = a.Bytes.Length,
            ["sha256"] = Convert.ToHexString(SHA256.HashData(a.Bytes)).ToLowerInvariant(),
            ["options"] = a.Options,
        }),
    });

    public byte[] Build(byte[]? manifest = null)
    {
        using var memory = new MemoryStream();
        // The zip directory is written when the archive is disposed, so this block must end before
        // ToArray; leaveOpen keeps the stream usable afterwards.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            Write(zip, "manifest.json", manifest ?? Manifest());
            foreach (var a in assets) Write(zip, a.Entry, a.Bytes);
        }
        return memory.ToArray();
    }

    private static void Write(ZipArchive zip, string entryName, byte[] bytes)
    {
        var entry = zip.CreateEntry(entryName, CompressionLevel.NoCompression);
        using var stream = entry.Open();
        stream.Write(bytes);
    }

    /// <summary>A one-root template document.</summary>
    public static string Template(object root) => JsonSerializer.Serialize(new { version = 1, roots = new[] { root } });
}
