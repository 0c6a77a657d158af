/*
 * Gathers vertex-style arrays into one little-endian buffer and wraps it with its JSON description
 * as a binary glTF. The Add methods come first: they append to the shared buffer and return the
 * accessor index that the caller puts in its JSON. WriteData then describes what has been
 * gathered, typically inside the callback given to Json, and Container joins the finished JSON to
 * the same buffer. Adding data after WriteData would leave the JSON out of step with the buffer.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.Json;

namespace Packer;

/// <summary>
/// Collects the binary data of a glTF file (one buffer view an accessor, each four-byte aligned) and
/// writes the ".glb" container around a JSON document. The same calls give the same bytes.
/// </summary>
public sealed class GlbWriter
{
    /// <summary>
    /// glTF componentType codes, written to the JSON as they are.
    /// </summary>
    public const int UnsignedByte = 5121, UnsignedShort = 5123, Float = 5126;

    private readonly MemoryStream bin = new();
    /// <summary>
    /// Accessor JSON is kept as deferred writes, because the values are known when data is added
    /// but the writer exists only later.
    /// </summary>
    private readonly List<Action<Utf8JsonWriter>> accessors = [];
    private readonly List<(long Offset, long Length)> views = [];

    public int AccessorCount => accessors.Count;

    /// <summary>Adds float data (components a row) as an accessor; <paramref name="bounds"/> writes its min and max.</summary>
    public int AddFloats(float[] values, string type, int components, bool bounds = false)
    {
        var bytes = new byte[values.Length * 4];
        for (int i = 0; i < values.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(i * 4), values[i]);
        // Counts rows, not floats: 12 values at 3 components make 4 rows. The length should be a
        // multiple of components, and components must agree with type, such as 3 for VEC3.
        int count = values.Length / components;
        float[]? min = null, max = null;
        if (bounds)
        {
            min = new float[components];
            max = new float[components];
            Array.Fill(min, float.MaxValue);
            // float.MinValue is the most negative finite float, so columns holding only negative
            // values still get a correct maximum.
            Array.Fill(max, float.MinValue);
            for (int i = 0; i < values.Length; i++)
            {
                // The remainder picks the column: with 3 components, value 4 is the second
                // component of the second row.
                min[i % components] = Math.Min(min[i % components], values[i]);
                max[i % components] = Math.Max(max[i % components], values[i]);
            }
        }
        return Add(bytes, Float, type, count, false, min, max);
    }

    /// <summary>Adds bytes (components a row) as an accessor, normalized or not.</summary>
    public int AddBytes(byte[] values, string type, int components, bool normalized) => Add(values, UnsignedByte, type, values.Length / components, normalized, null, null);

    public int AddShorts(ushort[] values, string type, int components)
    {
        var bytes = new byte[values.Length * 2];
        for (int i = 0; i < values.Length; i++) BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(i * 2), values[i]);
        return Add(bytes, UnsignedShort, type, values.Length / components, false, null, null);
    }

    /// <summary>
    /// The shared end of the Add methods. Each call adds one view and one accessor, so the two
    /// lists stay in step and the returned index fits both.
    /// </summary>
    private int Add(byte[] bytes, int componentType, string type, int count, bool normalized, float[]? min, float[]? max)
    {
        while (bin.Length % 4 != 0) bin.WriteByte(0);
        int view = views.Count;
        // The offset must be read after padding and before the write. If 6 bytes were stored
        // first, two zeros are added and this view starts at 8.
        views.Add((bin.Length, bytes.Length));
        bin.Write(bytes);
        accessors.Add(w =>
        {
            w.WriteStartObject();
            w.WriteNumber("bufferView", view);
            w.WriteNumber("componentType", componentType);
            if (normalized) w.WriteBoolean("normalized", true);
            w.WriteNumber("count", count);
            w.WriteString("type", type);
            if (min is not null && max is not null)
            {
                w.WriteStartArray("min");
                foreach (var v in min) w.WriteNumberValue(v);
                w.WriteEndArray();
                w.WriteStartArray("max");
                foreach (var v in max) w.WriteNumberValue(v);
                w.WriteEndArray();
            }
            w.WriteEndObject();
        });
        return accessors.Count - 1;
    }

    /// <summary>Writes the accessors, buffer views and the buffer into the open JSON object.</summary>
    public void WriteData(Utf8JsonWriter w)
    {
        w.WriteStartArray("accessors");
        // Running the writes in the order they were added makes each array position equal the
        // index Add returned.
        foreach (var a in accessors) a(w);
        w.WriteEndArray();
        w.WriteStartArray("bufferViews");
        foreach (var (offset, length) in views)
        {
            w.WriteStartObject();
            w.WriteNumber("buffer", 0);
            w.WriteNumber("byteOffset", offset);
            w.WriteNumber("byteLength", length);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("buffers");
        w.WriteStartObject();
        // This is the unpadded length; the BIN chunk in Container can be up to 3 bytes longer.
        w.WriteNumber("byteLength", bin.Length);
        w.WriteEndObject();
        w.WriteEndArray();
    }

    /// <summary>The ".glb": header, the JSON chunk padded with spaces, the BIN chunk padded with zeros.</summary>
    public byte[] Container(byte[] json)
    {
        // Rounds up to a multiple of four, as GLB chunks require: 21 becomes 24, and 24 stays 24.
        int jsonLength = (json.Length + 3) & ~3;
        var data = bin.ToArray();
        int binLength = (data.Length + 3) & ~3;
        // 12 bytes of file header, then 8 of chunk header before each chunk. JSON of 21 bytes and
        // data of 10 give 12 + 8 + 24 + 8 + 12 = 64. With no data the BIN chunk is left out
        // altogether.
        int total = 12 + 8 + jsonLength + (data.Length > 0 ? 8 + binLength : 0);
        var result = new byte[total];
        var s = result.AsSpan();
        // File header: magic, container version, and a total length that counts the header itself.
        BinaryPrimitives.WriteUInt32LittleEndian(s, 0x46546C67);
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], 2);
        BinaryPrimitives.WriteUInt32LittleEndian(s[8..], (uint)total);
        BinaryPrimitives.WriteUInt32LittleEndian(s[12..], (uint)jsonLength);
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], 0x4E4F534A);
        json.CopyTo(s[20..]);
        // Spaces are legal whitespace after JSON, whereas the array's zeros would not parse.
        for (int i = 20 + json.Length; i < 20 + jsonLength; i++) result[i] = (byte)' ';
        if (data.Length > 0)
        {
            int at = 20 + jsonLength;
            BinaryPrimitives.WriteUInt32LittleEndian(s[at..], (uint)binLength);
            BinaryPrimitives.WriteUInt32LittleEndian(s[(at + 4)..], 0x004E4942);
            // No padding loop is needed here, since the new array is already zero past the data.
            data.CopyTo(s[(at + 8)..]);
        }
        return result;
    }

    /// <summary>
    /// Supplies the outer braces, so the callback writes properties only and must close whatever it
    /// opens.
    /// </summary>
    public static byte[] Json(Action<Utf8JsonWriter> write)
    {
        using var stream = new MemoryStream();
        // Disposing the writer in this inner scope flushes it; reading the stream earlier could
        // lose the end of the document.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            write(w);
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    internal static string Text(byte[] json) => Encoding.UTF8.GetString(json);
}
