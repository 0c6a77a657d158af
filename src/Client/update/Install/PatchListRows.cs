namespace Client.Update;

/// <summary>
/// The rows of the update zips' line lists ("version", "checksums"): the first line is a header and
/// is skipped; every other line is split at blanks (a trailing CR dropped), empty pieces left out.
/// </summary>
internal static class PatchListRows
{
    public static IEnumerable<string[]> Of(string text)
    {
        var first = true;
        foreach (var raw in text.Split('\n'))
        {
            if (first)
            {
                first = false;
                continue;
            }
            yield return raw.TrimEnd('\r').Split(' ', StringSplitOptions.RemoveEmptyEntries);
        }
    }
}
