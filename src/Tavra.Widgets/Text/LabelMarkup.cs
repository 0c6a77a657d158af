using System.Globalization;

namespace Tavra.Widgets;

/// <summary>
/// The markup a label text may carry: "[rrggbb]" or "[rrggbbaa]" starts a colour, "[-]" goes back to
/// the one before, "[url=id]" ... "[/url]" marks linked words. Anything else in square brackets is
/// text. Parsing never fails: the text comes from scripts, servers and chat.
/// </summary>
public static class LabelMarkup
{
    /// <summary>The text without its tags, and for each of its characters the colour (null: the label's) and link id
    /// (null: none). The lists may run past the text (entries there are null).</summary>
    public sealed class Parsed(string plain, Color?[] colors, string?[] links)
    {
        public string Plain { get; private set; } = plain;
        public Color?[] Colors { get; private set; } = colors;
        public string?[] Links { get; private set; } = links;

        // Whether every entry of both lists is null, so the lists serve any text without tags that fits them.
        internal bool Blank { get; init; }

        internal void Reuse(string plain) => Plain = plain;
    }

    /// <summary>
    /// Parses <paramref name="text"/> (all of it plain when <paramref name="markup"/> is off), reusing
    /// <paramref name="reuse"/> when the text has no tags and the record's blank lists are long enough: a
    /// label whose plain text changes often allocates nothing.
    /// </summary>
    public static Parsed Parse(string? text, Parsed? reuse, bool markup = true)
    {
        text ??= "";
        if (markup && text.Contains('[')) return Parse(text);
        if (reuse is { Blank: true } && reuse.Colors.Length >= text.Length)
        {
            reuse.Reuse(text);
            return reuse;
        }
        int size = Math.Max(16, text.Length * 2);
        return new Parsed(text, new Color?[size], new string?[size]) { Blank = true };
    }

    private const int MaxLinkIdLength = 256;

    public static Parsed Parse(string? text)
    {
        text ??= "";
        var plain = new System.Text.StringBuilder(text.Length);
        var colors = new List<Color?>(text.Length);
        var links = new List<string?>(text.Length);
        var colorStack = new List<Color>();
        string? link = null;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '[' && TryTag(text, i, out int length, out Tag tag, out Color color, out string? id))
            {
                switch (tag)
                {
                    case Tag.Color: colorStack.Add(color); break;
                    case Tag.PopColor: if (colorStack.Count > 0) colorStack.RemoveAt(colorStack.Count - 1); break;
                    case Tag.Link: link = id; break;
                    case Tag.EndLink: link = null; break;
                }
                i += length;
                continue;
            }
            plain.Append(text[i]);
            colors.Add(colorStack.Count > 0 ? colorStack[^1] : null);
            links.Add(link);
            i++;
        }
        return new Parsed(plain.ToString(), colors.ToArray(), links.ToArray());
    }

    private enum Tag { Color, PopColor, Link, EndLink }

    private static bool TryTag(string text, int start, out int length, out Tag tag, out Color color, out string? id)
    {
        length = 0; tag = default; color = default; id = null;
        int close = text.IndexOf(']', start + 1);
        if (close < 0) return false;
        ReadOnlySpan<char> body = text.AsSpan(start + 1, close - start - 1);
        length = close - start + 1;
        if (body is "-") { tag = Tag.PopColor; return true; }
        if (body is "/url") { tag = Tag.EndLink; return true; }
        if (body.StartsWith("url=") && body.Length > 4 && body.Length - 4 <= MaxLinkIdLength && body.IndexOf('[') < 0)
        {
            tag = Tag.Link;
            id = body[4..].ToString();
            return true;
        }
        if ((body.Length == 6 || body.Length == 8) && uint.TryParse(body, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
        {
            if (body.Length == 6) v = (v << 8) | 0xFF;
            color = new Color((v >> 24) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
            tag = Tag.Color;
            return true;
        }
        return false;
    }
}
