/*
 * Turns UTF-8 JSON bytes into a checked list of assets. Parse is the only way to get an instance:
 * it checks the header fields first, then hands each array item to ParseAsset, and the first
 * failed check throws, so a half-read manifest is never returned. Text and CheckName serve both
 * levels. Results must not lean on the parsed document, which is disposed when Parse ends.
 */
using System.Text.Json;

namespace Tavra;

/// <summary>
/// The manifest of a bundle (its entry "manifest.json"): magic, format version, the bundle's name and
/// one line per asset (name, kind, entry, size, SHA-256, options). Everything is checked when it is read.
/// </summary>
internal sealed class BundleManifest
{
    public const string EntryName = "manifest.json";
    public const string Magic = "tavra-bundle";
    public const int FormatVersion = 1;
    public const int MaxManifestBytes = 4 * 1024 * 1024;
    public const int MaxAssets = 65535;
    public const int MaxNameLength = 256;

    /// <summary>
    /// Shared by assets without options; the clone does not depend on the document it was parsed
    /// from.
    /// </summary>
    private static readonly JsonElement NoOptions = JsonDocument.Parse("{}").RootElement.Clone();

    private BundleManifest(string name, List<BundleAssetInfo> assets)
    {
        Name = name;
        Assets = assets;
    }

    public string Name { get; }

    /// <summary>
    /// In manifest order, with no two entries sharing both name and kind.
    /// </summary>
    public List<BundleAssetInfo> Assets { get; }

    /// <exception cref="InvalidDataException">The manifest is not one this reader takes.</exception>
    public static BundleManifest Parse(ReadOnlySpan<byte> json)
    {
        // Checked up front because JsonDocument accepts malformed UTF-8 inside strings and
        // GetString would later throw InvalidOperationException instead.
        if (!System.Text.Unicode.Utf8.IsValid(json)) throw new InvalidDataException("the manifest is not UTF-8 text");
        JsonDocument document;
        try
        {
            // The document keeps its buffer, so the span must be copied. Root, asset list, asset
            // and options take four of the 16 levels, leaving 12 for nesting inside options.
            document = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("the manifest is not valid JSON: " + e.Message);
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the manifest is not a JSON object");
            if (Text(root, "magic") != Magic) throw new InvalidDataException("not a bundle (the manifest's magic is not \"" + Magic + "\")");
            // A version written as text, such as "1", counts as missing, since IsInt32 answers
            // false for non-numbers.
            if (!root.TryGetProperty("version", out var version) || !version.IsInt32(out int v)) throw new InvalidDataException("the manifest has no format version");
            if (v != FormatVersion) throw new InvalidDataException($"bundle format version {v} is not read by this client (it reads {FormatVersion})");
            string name = Text(root, "name") ?? throw new InvalidDataException("the manifest has no bundle name");
            CheckName(name, "bundle name");
            if (!root.TryGetProperty("assets", out var list) || list.ValueKind != JsonValueKind.Array) throw new InvalidDataException("the manifest has no asset list");
            // Checked before the count sizes the list below; exactly 65535 assets still pass.
            if (list.GetArrayLength() > MaxAssets) throw new InvalidDataException($"the manifest lists more than {MaxAssets} assets");
            var assets = new List<BundleAssetInfo>(list.GetArrayLength());
            // Keyed by name and kind together, so assets of different kinds may share a name;
            // names compare case-sensitively.
            var seen = new HashSet<(string, AssetKind)>();
            foreach (var item in list.EnumerateArray())
            {
                var asset = ParseAsset(item, assets.Count);
                if (!seen.Add((asset.Name, asset.Kind))) throw new InvalidDataException($"the manifest lists the {AssetKinds.NameOf(asset.Kind)} \"{asset.Name}\" twice");
                assets.Add(asset);
            }
            return new BundleManifest(name, assets);
        }
    }

    private static BundleAssetInfo ParseAsset(JsonElement item, int index)
    {
        string where = "asset " + index + " of the manifest";
        if (item.ValueKind != JsonValueKind.Object) throw new InvalidDataException(where + " is not an object");
        string name = Text(item, "name") ?? throw new InvalidDataException(where + " has no name");
        CheckName(name, "asset name");
        string kindName = Text(item, "kind") ?? throw new InvalidDataException($"asset \"{name}\" has no kind");
        if (!AssetKinds.TryParse(kindName, out var kind)) throw new InvalidDataException($"asset \"{name}\" has an unknown kind \"{kindName}\"");
        string entry = Text(item, "entry") ?? throw new InvalidDataException($"asset \"{name}\" has no entry");
        // Zero is allowed; the upper bound keeps the size within what one byte array can hold.
        if (!item.TryGetProperty("size", out var sizeValue) || !sizeValue.IsInt64(out long size) || size < 0 || size > Array.MaxLength)
            throw new InvalidDataException($"asset \"{name}\" has no valid size");
        string? hex = Text(item, "sha256");
        byte[] hash;
        try
        {
            // 64 hex digits give 32 bytes. Throwing FormatException here sends a missing or
            // wrongly long text down the same path as bad digits.
            hash = hex is { Length: 64 } ? Convert.FromHexString(hex) : throw new FormatException();
        }
        catch (FormatException)
        {
            throw new InvalidDataException($"asset \"{name}\" has no valid sha256");
        }
        // Cloned because the element outlives its document. Options that are not an object are
        // treated as absent, not refused.
        var options = item.TryGetProperty("options", out var o) && o.ValueKind == JsonValueKind.Object ? o.Clone() : NoOptions;
        return new BundleAssetInfo(name, kind, entry, size, hash, options);
    }

    private static void CheckName(string name, string what)
    {
        // Length counts UTF-16 units; 256 passes, 257 does not.
        if (name.Length == 0 || name.Length > MaxNameLength) throw new InvalidDataException($"the {what} \"{Shorten(name)}\" is empty or longer than {MaxNameLength} characters");
        foreach (char c in name)
            if (char.IsControl(c)) throw new InvalidDataException($"the {what} \"{Shorten(name)}\" holds a control character");
    }

    /// <summary>
    /// Keeps messages short: 41 characters become the first 40 plus an ellipsis.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";

    /// <summary>
    /// A missing property and one that is not a string both give null. The element must be an
    /// object, or TryGetProperty throws, so callers check ValueKind first.
    /// </summary>
    private static string? Text(JsonElement obj, string property) =>
        obj.TryGetProperty(property, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
}
