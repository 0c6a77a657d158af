namespace Revurar;

/// <summary>One file or folder of a zip's central directory.</summary>
internal sealed class ZipEntryInfo
{
    public const int Stored = 0;
    public const int Deflated = 8;

    public required string Name { get; init; }
    public required int Method { get; init; }
    public required uint Crc32 { get; init; }
    public required long CompressedSize { get; init; }
    public required long Size { get; init; }
    public required long LocalHeaderOffset { get; init; }

    /// <summary>Where the entry's data starts; read from its local header on first use.</summary>
    public long DataOffset { get; set; } = -1;

    public bool IsFolder => Name.EndsWith('/');
}
