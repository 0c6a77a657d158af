namespace Client.Core;

/// <summary>Splitting of parameter texts into pieces.</summary>
public static class CDataTranslator
{
    /// <summary>The pieces between split characters, empty pieces dropped; null for null.</summary>
    public static string[]? StringToArray(string? param, char split) =>
        param?.Split(split, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Exactly <paramref name="count"/> fields (empty pieces kept, missing fields empty,
    /// extra pieces dropped); null when count is 0 or less.</summary>
    public static string[]? StringToCountArray(string? param, int count, char split)
    {
        if (count <= 0) return null;
        var fields = new string[count];
        Array.Fill(fields, "");
        if (string.IsNullOrEmpty(param)) return fields;
        var pieces = param.Split(split);
        Array.Copy(pieces, fields, Math.Min(pieces.Length, count));
        return fields;
    }

    /// <summary>The first character of <paramref name="t_char"/> before every character of
    /// <paramref name="t_str"/>: "abc" with "-" gives "-a-b-c".</summary>
    public static string InsertCharInString(string t_str, string t_char)
    {
        if (string.IsNullOrEmpty(t_str)) return "";
        if (string.IsNullOrEmpty(t_char)) throw new IndexOutOfRangeException("InsertCharInString: empty insert text");
        char mark = t_char[0];
        return string.Create(t_str.Length * 2, (t_str, mark), static (span, state) =>
        {
            for (int i = 0; i < state.t_str.Length; i++)
            {
                span[2 * i] = state.mark;
                span[2 * i + 1] = state.t_str[i];
            }
        });
    }
}
