using System.Text.Json;

namespace Tavra;

/// <summary>Reads of whole numbers that answer false for a value that is no number (the JSON readers' own throw there).</summary>
internal static class JsonNumbers
{
    public static bool IsInt32(this JsonElement value, out int number)
    {
        number = 0;
        return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out number);
    }

    public static bool IsInt64(this JsonElement value, out long number)
    {
        number = 0;
        return value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out number);
    }
}
