/*
 * Splits a binary glTF file into an editable JSON tree and its BIN bytes, then writes both back as
 * a fresh file. A test constructs it from valid bytes, finds a value through Attribute and
 * DataOffset, changes Json or Bin in place, and calls Pack for the altered file. Pack works out
 * the lengths anew, so edits may change the size of either part.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.Json.Nodes;

namespace Packer.Tests.Avatars;

/// <summary>A ".glb" taken apart for tests that break it: its JSON as a tree and its BIN chunk, put back together by <see cref="Pack"/>.</summary>
internal sealed class GlbFile
{
    public JsonObject Json;
    public byte[] Bin;

    /// <summary>
    /// Expects the JSON chunk first and the BIN chunk straight after it. Each chunk starts with a
    /// four-byte length and a four-byte type, so JSON text begins at 12 + 8 = 20.
    /// </summary>
    public GlbFile(byte[] glb)
    {
        int jsonLength = BinaryPrimitives.ReadInt32LittleEndian(glb.AsSpan(12));
        Json = JsonNode.Parse(Encoding.UTF8.GetString(glb, 20, jsonLength))!.AsObject();
        int at = 20 + jsonLength;
        int binLength = BinaryPrimitives.ReadInt32LittleEndian(glb.AsSpan(at));
        Bin = glb.AsSpan(at + 8, binLength).ToArray();
    }

    /// <summary>The byte offset in the BIN chunk of an accessor's first element.</summary>
    public int DataOffset(int accessor)
    {
        // An accessor's position is relative to its buffer view, so the two offsets add up: 100
        // and 24 give 124. An absent offset counts as 0.
        var a = Json["accessors"]![accessor]!;
        var view = Json["bufferViews"]![(int)a["bufferView"]!]!;
        return (int)(view["byteOffset"] ?? 0) + (int)(a["byteOffset"] ?? 0);
    }

    public int Attribute(string semantic) => (int)Json["meshes"]![0]!["primitives"]![0]!["attributes"]![semantic]!;

    public void PutFloat(int offset, float value) => BinaryPrimitives.WriteSingleLittleEndian(Bin.AsSpan(offset), value);

    public byte[] Pack()
    {
        var json = Encoding.UTF8.GetBytes(Json.ToJsonString());
        // Rounds up to a multiple of four, as GLB chunks require: 5 becomes 8, and 8 stays 8.
        int jsonLength = (json.Length + 3) & ~3;
        int binLength = (Bin.Length + 3) & ~3;
        var result = new byte[12 + 8 + jsonLength + 8 + binLength];
        var s = result.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(s, 0x46546C67);
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], 2);
        BinaryPrimitives.WriteUInt32LittleEndian(s[8..], (uint)result.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(s[12..], (uint)jsonLength);
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], 0x4E4F534A);
        json.CopyTo(s[20..]);
        // JSON is padded with spaces so that it still parses; BIN padding is the zeros already in
        // the new array.
        for (int i = 20 + json.Length; i < 20 + jsonLength; i++) result[i] = (byte)' ';
        int at = 20 + jsonLength;
        BinaryPrimitives.WriteUInt32LittleEndian(s[at..], (uint)binLength);
        BinaryPrimitives.WriteUInt32LittleEndian(s[(at + 4)..], 0x004E4942);
        Bin.CopyTo(s[(at + 8)..]);
        return result;
    }
}
