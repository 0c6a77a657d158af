using System.Text.Json;

namespace Tavra;

/// <summary>One asset as the bundle's manifest lists it.</summary>
public sealed class BundleAssetInfo
{
    internal BundleAssetInfo(string name, AssetKind kind, string entry, long size, byte[] hash, JsonElement options)
    {
        Name = name;
        Kind = kind;
        Entry = entry;
        Size = size;
        Hash = hash;
        Options = options;
    }

    public string Name { get; }

    public AssetKind Kind { get; }

    /// <summary>The zip entry holding the asset's bytes.</summary>
    public string Entry { get; }

    /// <summary>Bytes of the entry.</summary>
    public long Size { get; }

    /// <summary>SHA-256 of the entry's bytes, checked on every read.</summary>
    internal byte[] Hash { get; }

    /// <summary>Settings of the kind (a font's style and size, say); an empty object when none.</summary>
    internal JsonElement Options { get; }

    public override string ToString() => Name + " (" + AssetKinds.NameOf(Kind) + ", " + Size + " bytes)";
}
