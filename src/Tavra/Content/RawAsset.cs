namespace Tavra;

/// <summary>
/// An asset whose engine type comes with a later layer (sounds): its name,
/// kind and bytes, for that layer to decode.
/// </summary>
public sealed class RawAsset
{
    public RawAsset(string name, AssetKind kind, byte[] bytes)
    {
        Name = name;
        Kind = kind;
        Bytes = bytes;
    }

    public string Name { get; set; }

    public AssetKind Kind { get; }

    public byte[] Bytes { get; }

    public override string ToString() => Name + " (" + AssetKinds.NameOf(Kind) + ")";
}
