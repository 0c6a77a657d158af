using System.Text;

namespace Tavra;

/// <summary>A text of a bundle: its bytes, and the same read as UTF-8 (a byte-order mark skipped).</summary>
public sealed class TextAsset
{
    private string? text;

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    public string Name { get; set; }

    public byte[] Bytes { get; }

    public string Text => text ??= new UTF8Encoding(false).GetString(Bytes.AsSpan().StartsWith("\uFEFF"u8) ? Bytes.AsSpan(3) : Bytes);

    public override string ToString() => Name;
}
