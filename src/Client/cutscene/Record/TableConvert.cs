using System.Globalization;

namespace Client.Cutscene;

/// <summary>
/// Typed lookups in a record table (text keys; values are numbers as doubles, texts, or nested
/// tables). Every scalar is taken through its text form, so a number may also be written as a quoted
/// text. A missing key gives 0 or ""; a value that does not parse raises <see cref="FormatException"/>.
/// </summary>
public static class TableConvert
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public static int IntParse(Dictionary<string, object?> table, string key) =>
        table.TryGetValue(key, out object? value) ? ToInt(value, key) : 0;

    public static float FloatParse(Dictionary<string, object?> table, string key) =>
        table.TryGetValue(key, out object? value) ? ToFloat(value, key) : 0f;

    public static string String(Dictionary<string, object?> table, string key) =>
        table.TryGetValue(key, out object? value) ? ToText(value, key) : "";

    /// <summary>A whole number in decimal: 12, not 12.0 (a number's text is its shortest form, so 12.0 reads as 12).</summary>
    internal static int ToInt(object? value, string key)
    {
        // A number read as a number: its text is the whole number exactly when it is whole and in range.
        if (value is double d)
            return d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue
                ? (int)d
                : throw new FormatException($"\"{key}\" holds {d.ToString("R", Invariant)}, not a whole number");
        string text = ToText(value, key);
        return int.TryParse(text, NumberStyles.AllowLeadingSign, Invariant, out int n)
            ? n
            : throw new FormatException($"\"{key}\" holds \"{text}\", not a whole number");
    }

    /// <summary>A finite decimal: a value beyond the float range or not a number would carry into places and times.</summary>
    internal static float ToFloat(object? value, string key)
    {
        float f;
        if (value is double d) f = (float)d;
        else
        {
            string text = ToText(value, key);
            if (!float.TryParse(text, NumberStyles.Float, Invariant, out f))
                throw new FormatException($"\"{key}\" holds \"{text}\", not a decimal number");
        }
        return float.IsFinite(f) ? f : throw new FormatException($"\"{key}\" holds {f.ToString(Invariant)}, not a finite decimal number");
    }

    internal static string ToText(object? value, string key) => value switch
    {
        string s => s,
        double d => d.ToString("R", Invariant),
        Dictionary<string, object?> => throw new FormatException($"\"{key}\" holds a table, not a value"),
        _ => throw new FormatException($"\"{key}\" holds a value that is neither a number nor a text"),
    };

    /// <summary>The nested table under a key; a missing key or a value that is not a table raises.</summary>
    internal static Dictionary<string, object?> Table(Dictionary<string, object?> table, string key) =>
        !table.TryGetValue(key, out object? value)
            ? throw new FormatException($"the required key \"{key}\" is missing")
            : value as Dictionary<string, object?> ?? throw new FormatException($"\"{key}\" is not a table");

    /// <summary>The value of a required key.</summary>
    internal static object? Required(Dictionary<string, object?> table, string key) =>
        table.TryGetValue(key, out object? value) ? value : throw new FormatException($"the required key \"{key}\" is missing");
}
