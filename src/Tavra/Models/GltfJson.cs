/*
 * Reads properties out of parsed glTF JSON and checks their type and shape before handing them on.
 * The readers are stateless and independent; the caller passes `where`, which goes into the
 * exception message to locate the bad value. They differ in what absence means: an error, a
 * supplied fallback, null or an empty array.
 */
using System.Text.Json;

namespace Tavra;

/// <summary>Small checked readers of glTF JSON values: a wrong or missing value is an <see cref="InvalidDataException"/> naming where.</summary>
internal static class GltfJson
{
    /// <summary>
    /// `o` must be a JSON object, since TryGetProperty throws InvalidOperationException on other
    /// kinds. The fallback covers absence only: a present but unsuitable value still throws.
    /// </summary>
    public static int Int(JsonElement o, string property, string where, int? fallback = null)
    {
        if (!o.TryGetProperty(property, out var v))
            return fallback ?? throw new InvalidDataException($"{where}: \"{property}\" is missing");
        return v.IsInt32(out int n) ? n : throw new InvalidDataException($"{where}: \"{property}\" is not a whole number");
    }

    /// <summary>
    /// Same rules as Int with a wider range: 3000000000 does not fit an int but fits here.
    /// </summary>
    public static long Long(JsonElement o, string property, string where, long? fallback = null)
    {
        if (!o.TryGetProperty(property, out var v))
            return fallback ?? throw new InvalidDataException($"{where}: \"{property}\" is missing");
        return v.IsInt64(out long n) ? n : throw new InvalidDataException($"{where}: \"{property}\" is not a whole number");
    }

    public static string Text(JsonElement o, string property, string where) =>
        o.TryGetProperty(property, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new InvalidDataException($"{where}: \"{property}\" is not a text");

    /// <summary>
    /// Absent, non-text and non-object cases all give null, so a caller cannot tell them apart.
    /// </summary>
    public static string? OptionalText(JsonElement o, string property) =>
        o.ValueKind == JsonValueKind.Object && o.TryGetProperty(property, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>A list of exactly <paramref name="count"/> finite numbers, or <paramref name="fallback"/> when absent.</summary>
    public static float[] Numbers(JsonElement o, string property, int count, string where, float[] fallback)
    {
        // Returns the caller's own array, not a copy, so writing to the result would change the
        // fallback.
        if (!o.TryGetProperty(property, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count) throw new InvalidDataException($"{where}: \"{property}\" is not {count} numbers");
        var result = new float[count];
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number) throw new InvalidDataException($"{where}: \"{property}\" is not {count} numbers");
            float f = (float)e.GetDouble();
            // Tested after narrowing: 1e39 is finite as a double but becomes infinity as a float.
            if (!float.IsFinite(f)) throw new InvalidDataException($"{where}: \"{property}\" holds a value that is not finite");
            result[i++] = f;
        }
        return result;
    }

    /// <summary>The list under <paramref name="property"/>, or an empty one; anything but a list is refused.</summary>
    public static JsonElement[] List(JsonElement o, string property, string where)
    {
        if (o.ValueKind != JsonValueKind.Object || !o.TryGetProperty(property, out var v)) return [];
        if (v.ValueKind != JsonValueKind.Array) throw new InvalidDataException($"{where}: \"{property}\" is not a list");
        // The copied elements still read from their JsonDocument, which must stay undisposed while
        // they are used.
        return v.EnumerateArray().ToArray();
    }
}
