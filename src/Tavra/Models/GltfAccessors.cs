/*
 * Turns accessor indices from a glTF's JSON into flat arrays of floats or integers read from one
 * block of little-endian bytes. Floats and Integers share a path: Describe resolves the accessor
 * and its view into a Layout, Fit compares that with what the caller accepts, and a loop then
 * walks elements by stride and components by size. The JSON elements and buffer are set in the
 * constructor and only read afterwards. Nothing is cached, so each call repeats its checks.
 */
using System.Buffers.Binary;
using System.Text.Json;

namespace Tavra;

/// <summary>
/// The buffer views and accessors of one binary glTF, checked on first use: every view inside its buffer,
/// every accessor inside its view (sums in 64 bits), types and component types fit for their use, and every
/// value read finite. A failed check is an <see cref="InvalidDataException"/> naming it.
/// </summary>
internal sealed class GltfAccessors
{
    private const int Byte = 5120, UnsignedByte = 5121, Short = 5122, UnsignedShort = 5123, UnsignedInt = 5125, Float = 5126;

    /// <summary>
    /// These elements belong to the JsonDocument behind the root, so that document must stay
    /// undisposed while this object is in use.
    /// </summary>
    private readonly JsonElement accessors;
    private readonly JsonElement views;
    /// <summary>
    /// A view over the caller's memory, not a copy: bytes changed after construction show up in
    /// later reads.
    /// </summary>
    private readonly ReadOnlyMemory<byte> buffer;

    /// <summary>
    /// The root must be a JSON object, since TryGetProperty throws on other kinds. A missing list
    /// becomes a default element of kind Undefined and is accepted here; a list of the wrong kind
    /// fails at once.
    /// </summary>
    public GltfAccessors(JsonElement root, ReadOnlyMemory<byte> buffer)
    {
        accessors = root.TryGetProperty("accessors", out var a) ? a : default;
        views = root.TryGetProperty("bufferViews", out var v) ? v : default;
        this.buffer = buffer;
        if (accessors.ValueKind is not (JsonValueKind.Array or JsonValueKind.Undefined)) throw new InvalidDataException("accessors: not a list");
        if (views.ValueKind is not (JsonValueKind.Array or JsonValueKind.Undefined)) throw new InvalidDataException("bufferViews: not a list");
    }

    /// <summary>
    /// A missing list counts as zero, which makes Describe refuse every index with its own message
    /// instead of failing inside JsonElement.
    /// </summary>
    public int Count => accessors.ValueKind == JsonValueKind.Array ? accessors.GetArrayLength() : 0;

    /// <summary>One accessor's layout, checked against its view and buffer.</summary>
    public readonly record struct Layout(int Index, int Count, int Components, int ComponentType, bool Normalized, long Offset, int Stride, string Type);

    /// <summary>
    /// The use text only goes into the message for an index out of range. Whether the type suits
    /// that use is left to Fit, so Describe can also be called alone to learn a count or component
    /// number.
    /// </summary>
    public Layout Describe(int index, string use)
    {
        if (index < 0 || index >= Count) throw new InvalidDataException($"accessor: {use} names accessor {index}, which does not exist");
        var a = accessors[index];
        if (a.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"accessor {index}: not an object");
        if (a.TryGetProperty("sparse", out _)) throw new InvalidDataException($"accessor {index}: sparse accessors are not read");
        int count = GltfJson.Int(a, "count", $"accessor {index}");
        if (count < 1) throw new InvalidDataException($"accessor {index}: count {count} is not positive");
        int componentType = GltfJson.Int(a, "componentType", $"accessor {index}");
        int componentSize = componentType switch
        {
            Byte or UnsignedByte => 1,
            Short or UnsignedShort => 2,
            UnsignedInt or Float => 4,
            _ => throw new InvalidDataException($"accessor {index}: component type {componentType} is unknown"),
        };
        string type = GltfJson.Text(a, "type", $"accessor {index}");
        int components = type switch
        {
            "SCALAR" => 1,
            "VEC2" => 2,
            "VEC3" => 3,
            "VEC4" => 4,
            "MAT4" => 16,
            _ => throw new InvalidDataException($"accessor {index}: type {type} is not read"),
        };
        bool normalized = a.TryGetProperty("normalized", out var n) && n.ValueKind == JsonValueKind.True;
        if (!a.TryGetProperty("bufferView", out var bv)) throw new InvalidDataException($"accessor {index}: no bufferView (accessors without data are not read)");
        // A bufferView that is not a 32-bit integer becomes -1 and so falls into the same failure
        // as an index out of range.
        int viewIndex = bv.IsInt32(out int vi) ? vi : -1;
        if (viewIndex < 0 || views.ValueKind != JsonValueKind.Array || viewIndex >= views.GetArrayLength())
            throw new InvalidDataException($"accessor {index}: buffer view {viewIndex} does not exist");
        var view = views[viewIndex];
        if (view.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"buffer view {viewIndex}: not an object");
        int bufferIndex = GltfJson.Int(view, "buffer", $"buffer view {viewIndex}");
        if (bufferIndex != 0) throw new InvalidDataException($"buffer view {viewIndex}: buffer {bufferIndex} does not exist (a model has one buffer, its BIN chunk)");
        long viewOffset = GltfJson.Long(view, "byteOffset", $"buffer view {viewIndex}", 0);
        long viewLength = GltfJson.Long(view, "byteLength", $"buffer view {viewIndex}");
        if (viewOffset < 0 || viewLength < 0 || viewOffset + viewLength > buffer.Length)
            throw new InvalidDataException($"buffer view {viewIndex}: bytes {viewOffset}..{viewOffset + viewLength} lie past its buffer of {buffer.Length}");
        int elementSize = componentSize * components;
        // Without a byteStride the elements are tightly packed, so the element size stands in: 12
        // for a VEC3 of floats.
        long strideValue = GltfJson.Long(view, "byteStride", $"buffer view {viewIndex}", elementSize);
        // A stride below the element size would make elements overlap, and one that is not a
        // multiple of the component size would misalign later elements. An explicit 0 is refused
        // too.
        if (strideValue < elementSize || strideValue > 252 || strideValue % componentSize != 0)
            throw new InvalidDataException($"buffer view {viewIndex}: byte stride {strideValue} does not fit a {type} of component type {componentType}");
        long accessorOffset = GltfJson.Long(a, "byteOffset", $"accessor {index}", 0);
        if (accessorOffset < 0 || accessorOffset % componentSize != 0) throw new InvalidDataException($"accessor {index}: byte offset {accessorOffset} is negative or misaligned");
        // The last element needs only its own bytes, not a full stride. Three float VEC3s at
        // stride 16 and offset 0 end at 16 * 2 + 12 = 44, so a view of 44 bytes is enough.
        long end = accessorOffset + strideValue * (count - 1L) + elementSize;
        if (end > viewLength) throw new InvalidDataException($"accessor {index}: its {count} elements end at byte {end}, past its view of {viewLength}");
        // The two offsets are added here, so Layout.Offset counts from the start of the buffer and
        // readers need not know the view.
        return new Layout(index, count, components, componentType, normalized, viewOffset + accessorOffset, (int)strideValue, type);
    }

    /// <summary>Floats (normalized integers scaled to 0..1 or -1..1), components a row; refuses component types not in <paramref name="allowed"/> and values not finite.</summary>
    public float[] Floats(int index, string use, string type, params int[] allowed)
    {
        var layout = Describe(index, use);
        Fit(layout, use, type, allowed);
        // Being in the allowed list is not enough for an integer type: without the normalized
        // flag, its values have no defined scale to floats here.
        if (layout.ComponentType != Float && !layout.Normalized) throw new InvalidDataException($"accessor {index}: {use} needs floats or normalized integers");
        var result = new float[layout.Count * layout.Components];
        var span = buffer.Span;
        for (int e = 0; e < layout.Count; e++)
        {
            long at = layout.Offset + (long)e * layout.Stride;
            for (int c = 0; c < layout.Components; c++)
            {
                float v = ReadFloat(span, layout.ComponentType, (int)at + c * ComponentSize(layout.ComponentType));
                if (!float.IsFinite(v)) throw new InvalidDataException($"accessor {index}: {use} holds a value that is not finite");
                // Rows are packed without the stride's padding: with three components, element 2
                // starts at result[6] whatever the stride.
                result[e * layout.Components + c] = v;
            }
        }
        return result;
    }

    /// <summary>Whole numbers (indices, joints) of an unsigned integer accessor.</summary>
    public int[] Integers(int index, string use, string type, params int[] allowed)
    {
        var layout = Describe(index, use);
        Fit(layout, use, type, allowed);
        var result = new int[layout.Count * layout.Components];
        var span = buffer.Span;
        for (int e = 0; e < layout.Count; e++)
        {
            long at = layout.Offset + (long)e * layout.Stride;
            for (int c = 0; c < layout.Components; c++)
            {
                int o = (int)at + c * ComponentSize(layout.ComponentType);
                long v = layout.ComponentType switch
                {
                    UnsignedByte => span[o],
                    UnsignedShort => BinaryPrimitives.ReadUInt16LittleEndian(span[o..]),
                    _ => BinaryPrimitives.ReadUInt32LittleEndian(span[o..]),
                };
                // An unsigned 32-bit value can reach 4294967295; from 2147483648 up the cast to
                // int would turn it negative.
                if (v > int.MaxValue) throw new InvalidDataException($"accessor {index}: {use} holds {v}, too large");
                result[e * layout.Components + c] = (int)v;
            }
        }
        return result;
    }

    public static readonly int[] FloatOnly = [Float];
    /// <summary>
    /// The integer types listed here pass Fit, but Floats still demands the normalized flag for
    /// them.
    /// </summary>
    public static readonly int[] FloatOrNormalized = [Float, UnsignedByte, UnsignedShort];
    public static readonly int[] RotationTypes = [Float, Byte, UnsignedByte, Short, UnsignedShort];
    public static readonly int[] IndexTypes = [UnsignedByte, UnsignedShort, UnsignedInt];
    public static readonly int[] JointTypes = [UnsignedByte, UnsignedShort];

    /// <summary>
    /// "VEC3|VEC4" is a special spelling matched as a whole, not a general pattern. A caller using
    /// it gets rows of 3 or 4 values and must find the width itself, for example from Describe. An
    /// empty allowed list refuses everything.
    /// </summary>
    private static void Fit(in Layout layout, string use, string type, int[] allowed)
    {
        bool typeFits = type == "VEC3|VEC4" ? layout.Type is "VEC3" or "VEC4" : layout.Type == type;
        if (!typeFits || Array.IndexOf(allowed, layout.ComponentType) < 0)
            throw new InvalidDataException($"accessor {layout.Index}: {use} cannot be a {layout.Type} of component type {layout.ComponentType}");
    }

    private static int ComponentSize(int componentType) => componentType switch
    {
        Byte or UnsignedByte => 1,
        Short or UnsignedShort => 2,
        _ => 4,
    };

    /// <summary>
    /// Unsigned types divide by their maximum, so byte 51 gives 0.2. Signed types have one extra
    /// negative value: -128 / 127 is about -1.008, which Math.Max lifts to -1. Types with no arm
    /// give NaN, which the finite check in Floats turns into an exception.
    /// </summary>
    private static float ReadFloat(ReadOnlySpan<byte> span, int componentType, int at) => componentType switch
    {
        Float => BinaryPrimitives.ReadSingleLittleEndian(span[at..]),
        UnsignedByte => span[at] / 255f,
        UnsignedShort => BinaryPrimitives.ReadUInt16LittleEndian(span[at..]) / 65535f,
        Byte => Math.Max((sbyte)span[at] / 127f, -1f),
        Short => Math.Max(BinaryPrimitives.ReadInt16LittleEndian(span[at..]) / 32767f, -1f),
        _ => float.NaN,
    };
}
