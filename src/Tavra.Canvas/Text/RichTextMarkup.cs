using System.Globalization;

namespace Tavra.Canvas;

/// <summary>
/// Reads the markup of canvas texts: &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB[AA]|name&gt;, &lt;size=N&gt; with their
/// closing tags, and, for labels that allow them, &lt;sprite=N&gt; and &lt;link=id&gt;…&lt;/link&gt;. A tag is
/// recognised only when it is well formed; anything else, an unmatched closing tag included, stays
/// text. At most <see cref="MaxOpenTags"/> tags are open at once (a deeper one stays text), so a hostile
/// chat line parses in time linear in its length. Tag characters keep their place in the text (one quad each, drawn as nothing), so character
/// indices of the source and of the geometry agree.
/// </summary>
public static class RichTextMarkup
{
    private const int MaxTagLength = 128;
    private const int MaxSize = 1000;

    /// <summary>How deep tags may nest; each character is then touched by at most this many open links.</summary>
    public const int MaxOpenTags = 64;

    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = Color.Red, ["green"] = Color.Green,
        ["blue"] = Color.Blue, ["yellow"] = Color.Yellow, ["cyan"] = Color.Cyan, ["magenta"] = Color.Magenta,
        ["grey"] = Color.Grey, ["gray"] = Color.Grey, ["orange"] = new Color(1f, 0.65f, 0f),
        ["purple"] = new Color(0.5f, 0f, 0.5f),
    };

    private enum Kind { Bold, Italic, Color, Size, Link }

    // The open tags of the parse under way, kept for the next parse on the thread (parsing allocates nothing for plain text).
    [ThreadStatic] private static List<(Kind Kind, CharStyle Before, int LinkStart, string? LinkId)>? OpenTags;

    private static readonly Comparer<TextLink> LinkOrder = Comparer<TextLink>.Create((a, b) => a.FirstCharacter.CompareTo(b.FirstCharacter));

    /// <summary>
    /// Fills <paramref name="styles"/> with one entry a character of <paramref name="text"/> and
    /// <paramref name="links"/> with the links. With <paramref name="markup"/> off every character is
    /// plain text in the base style.
    /// </summary>
    public static void Parse(string text, bool markup, bool labelTags, Color baseColor, int baseSize,
        List<CharStyle> styles, List<TextLink> links)
    {
        styles.Clear();
        links.Clear();
        var current = new CharStyle { Color = baseColor, Size = baseSize, Link = -1, Sprite = -1 };
        var open = OpenTags ??= new List<(Kind Kind, CharStyle Before, int LinkStart, string? LinkId)>();
        open.Clear();
        int i = 0;
        while (i < text.Length)
        {
            if (markup && text[i] == '<' && TryTag(text, i, labelTags, baseColor.A, ref current, open, links, out int end))
            {
                for (int k = i; k <= end; k++) styles.Add(TagChar(current));
                // A sprite tag's first character stands for the picture; the rest are tag characters.
                if (current.Sprite >= 0)
                {
                    var head = styles[i];
                    head.IsTag = false;
                    head.Sprite = current.Sprite;
                    styles[i] = head;
                    current.Sprite = -1;
                }
                i = end + 1;
                continue;
            }
            styles.Add(current);
            i++;
        }
        // Links still open at the end reach to the last character.
        foreach (var (kind, _, start, id) in open)
            if (kind == Kind.Link && id is not null) links.Add(new TextLink(id, start, text.Length - 1));
        if (links.Count > 1) links.Sort(LinkOrder);
        AssignLinks(styles, links);
    }

    private static CharStyle TagChar(CharStyle style)
    {
        style.IsTag = true;
        style.Sprite = -1;
        style.Link = -1;
        return style;
    }

    private static void AssignLinks(List<CharStyle> styles, List<TextLink> links)
    {
        for (int l = 0; l < links.Count; l++)
        {
            for (int k = links[l].FirstCharacter; k <= links[l].LastCharacter && k < styles.Count; k++)
            {
                var s = styles[k];
                if (s.IsTag) continue;
                s.Link = l;
                styles[k] = s;
            }
        }
    }

    private static bool TryTag(string text, int start, bool labelTags, float baseAlpha, ref CharStyle current,
        List<(Kind Kind, CharStyle Before, int LinkStart, string? LinkId)> open, List<TextLink> links, out int end)
    {
        end = -1;
        int limit = Math.Min(text.Length, start + MaxTagLength);
        for (int k = start + 1; k < limit; k++)
        {
            char c = text[k];
            if (c == '>') { end = k; break; }
            if (c == '<' || c == '\n' || c == '\r') return false;
        }
        if (end < 0) return false;
        ReadOnlySpan<char> body = text.AsSpan(start + 1, end - start - 1);
        if (body.Length == 0) return false;

        if (body[0] == '/')
        {
            Kind? kind = body[1..] switch
            {
                "b" => Kind.Bold, "i" => Kind.Italic, "color" => Kind.Color, "size" => Kind.Size,
                "link" when labelTags => Kind.Link,
                _ => null,
            };
            if (kind is null) return false;
            int at = open.FindLastIndex(o => o.Kind == kind);
            if (at < 0) return false;
            var entry = open[at];
            open.RemoveAt(at);
            if (entry.Kind == Kind.Link) links.Add(new TextLink(entry.LinkId!, entry.LinkStart, start - 1));
            Restore(ref current, entry.Kind, entry.Before);
            return true;
        }

        int eq = body.IndexOf('=');
        ReadOnlySpan<char> name = eq < 0 ? body : body[..eq];
        // A sprite opens nothing; every other tag past the nesting cap stays text.
        if (open.Count >= MaxOpenTags && !name.SequenceEqual("sprite")) return false;
        ReadOnlySpan<char> value = eq < 0 ? ReadOnlySpan<char>.Empty : Unquote(body[(eq + 1)..]);
        CharStyle before = current;
        switch (name)
        {
            case "b" when eq < 0:
                current.Bold = true;
                open.Add((Kind.Bold, before, 0, null));
                return true;
            case "i" when eq < 0:
                current.Italic = true;
                open.Add((Kind.Italic, before, 0, null));
                return true;
            case "color" when TryColor(value, out Color color):
                current.Color = color.WithAlpha(color.A * baseAlpha);
                open.Add((Kind.Color, before, 0, null));
                return true;
            case "size" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int size) && size is > 0 and <= MaxSize:
                current.Size = size;
                open.Add((Kind.Size, before, 0, null));
                return true;
            case "sprite" when labelTags && value.Length is > 0 and <= 4
                && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int sprite):
                current.Sprite = sprite;
                return true;
            case "link" when labelTags && eq >= 0:
                open.Add((Kind.Link, before, end + 1, value.ToString()));
                return true;
            default:
                return false;
        }
    }

    private static void Restore(ref CharStyle current, Kind kind, CharStyle before)
    {
        switch (kind)
        {
            case Kind.Bold: current.Bold = before.Bold; break;
            case Kind.Italic: current.Italic = before.Italic; break;
            case Kind.Color: current.Color = before.Color; break;
            case Kind.Size: current.Size = before.Size; break;
        }
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' && v[^1] == '"' || v[0] == '\'' && v[^1] == '\'') ? v[1..^1] : v;

    private static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            ReadOnlySpan<char> hex = value[1..];
            if (hex.Length is not (3 or 6 or 8)) return false;
            if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint bits)) return false;
            if (hex.Length == 3)
            {
                color = new Color(((bits >> 8) & 0xF) / 15f, ((bits >> 4) & 0xF) / 15f, (bits & 0xF) / 15f);
                return true;
            }
            if (hex.Length == 6) bits = bits << 8 | 0xFF;
            color = new Color((bits >> 24) / 255f, ((bits >> 16) & 0xFF) / 255f, ((bits >> 8) & 0xFF) / 255f, (bits & 0xFF) / 255f);
            return true;
        }
        return Named.TryGetValue(value.ToString(), out color);
    }
}
