using System.Globalization;
using System.Net.Http.Headers;

namespace Client.Update;

/// <summary>
/// The side file of a partial download ("&lt;name&gt;.part.tag"): what the server said the file was
/// when its first bytes came, so a continued download can ask for the rest of the same file only.
/// Lines "length N", "etag VALUE" or "last-modified VALUE" (an HTTP date).
/// </summary>
internal sealed record PartValidator(long? Length, EntityTagHeaderValue? ETag, DateTimeOffset? LastModified)
{
    /// <summary>The If-Range condition: the entity tag when known (a strong one), else the date.</summary>
    public RangeConditionHeaderValue? IfRange() =>
        ETag is { IsWeak: false } tag ? new RangeConditionHeaderValue(tag) :
        LastModified is { } date ? new RangeConditionHeaderValue(date) : null;

    public static PartValidator? Read(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            long? length = null;
            EntityTagHeaderValue? etag = null;
            DateTimeOffset? modified = null;
            foreach (var line in File.ReadLines(path))
            {
                var space = line.IndexOf(' ');
                if (space < 0) continue;
                var value = line[(space + 1)..].Trim();
                switch (line[..space])
                {
                    case "length" when long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n):
                        length = n;
                        break;
                    case "etag" when EntityTagHeaderValue.TryParse(value, out var tag):
                        etag = tag;
                        break;
                    case "last-modified" when DateTimeOffset.TryParse(value, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var date):
                        modified = date;
                        break;
                }
            }
            return new PartValidator(length, etag, modified);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Records what the answer says of the file; without a validator the side file goes.</summary>
    public static void Write(string path, HttpResponseMessage answer, long length)
    {
        var lines = new List<string>();
        if (length >= 0) lines.Add("length " + length.ToString(CultureInfo.InvariantCulture));
        if (answer.Headers.ETag is { } etag) lines.Add("etag " + etag);
        if (answer.Content.Headers.LastModified is { } date) lines.Add("last-modified " + date.ToString("r", CultureInfo.InvariantCulture));
        try
        {
            if (lines.Count == 0) File.Delete(path);
            else File.WriteAllLines(path, lines);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
