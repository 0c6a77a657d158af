namespace Client.Core;

/// <summary>
/// Reader of key=value text files: a line with "=" gives the trimmed text before the first
/// "=" as key and the trimmed rest as value; other lines are skipped. No sections, no comments.
/// A key that appears twice keeps its first value.
/// </summary>
public static class CFileTable
{
    /// <summary>The table of the file; a missing file gives an empty table.</summary>
    public static OrderedDictionary<string, string> getFileTableAtPath(string path)
    {
        if (!File.Exists(path)) return new OrderedDictionary<string, string>(StringComparer.Ordinal);
        using var reader = new StreamReader(path, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return getFileTable(reader);
    }

    /// <summary>The table of the lines the reader delivers; no reader gives an empty table.</summary>
    public static OrderedDictionary<string, string> getFileTable(TextReader? sr)
    {
        var table = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        if (sr == null) return table;
        for (var line = sr.ReadLine(); line != null; line = sr.ReadLine())
        {
            if (getEntryFromString(line, out var key, out var value)) table.TryAdd(key, value);
        }
        return table;
    }

    public static bool getEntryFromString(string strText, out string strKey, out string strValue)
    {
        int eq = strText.IndexOf('=');
        if (eq < 0)
        {
            strKey = "";
            strValue = "";
            return false;
        }
        strKey = strText.Substring(0, eq).Trim();
        strValue = strText.Substring(eq + 1).Trim();
        return true;
    }
}
