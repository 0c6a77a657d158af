/*
 * Feeds randomly edited markup to the parser and to one label that is reused from round to round.
 * Each round picks a seed, lets Mutate edit it, checks the parser's result on its own, then sets
 * the text and reads geometry and a link so that layout and hit testing run too. The random seed
 * is fixed, and a failing text is printed through Escape.
 */
namespace Tavra.Widgets.Tests;

/// <summary>
/// Mutation fuzzing of label markup and layout: texts from chat and servers go straight into labels.
/// The fact runs a short fixed round; set TAVRA_FUZZ_SECONDS to run it for longer by hand.
/// </summary>
public sealed class MarkupFuzzTests : WidgetTestBase
{
    private static readonly string[] Seeds =
    [
        "go [url=quest:7][ff0000]here[-][/url] now", "[00ff00cc]a[-][-][-]b", "[url=]x[/url]", "[", "]", "[[]]",
        "a\nb\r\nc", "你好 [url=n:1]世界[/url]", "😀[ff00ff]😀", "[url=a[b]c]d[/url]", "[-]", "[ffffff", "\uD800x",
    ];

    private static readonly string[] Pieces = ["[", "]", "[-]", "[url=", "[/url]", "ff00ff", "\n", " ", "😀", "\uDC00", "中", "#01", "<fa>"];

    [Fact]
    public void Mutated_markup_never_throws_and_keeps_its_per_character_tables_whole()
    {
        double seconds = double.TryParse(Environment.GetEnvironmentVariable("TAVRA_FUZZ_SECONDS"), out double s) ? s : 0;
        var random = new Random(1234);
        var label = Make("fuzz", Panel("panel").Transform).Add<WidgetLabel>();
        label.Font = TestFont;
        label.Width = 120;
        label.Height = 60;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Runs at least 3000 rounds, then goes on until the time is up; with the variable unset or
        // unreadable the time is 0.
        for (int round = 0; round < 3000 || clock.Elapsed.TotalSeconds < seconds; round++)
        {
            string text = Mutate(Seeds[random.Next(Seeds.Length)], random);
            try
            {
                LabelMarkup.Parsed parsed = LabelMarkup.Parse(text);
                Assert.Equal(parsed.Plain.Length, parsed.Colors.Length);
                Assert.Equal(parsed.Plain.Length, parsed.Links.Length);
                // Parsing may drop characters but must not add or reorder any.
                Assert.True(IsSubsequence(parsed.Plain, text));
                label.Overflow = (LabelOverflow)(round % 4);
                // Remainders by 4 and 5 share no factor, so 20 rounds pass through each pairing of
                // the two values.
                label.Alignment = (LabelAlignment)(round % 5);
                label.Text = text;
                _ = label.Geometry;
                _ = label.LinkAtLocal(new Vector2(random.Next(-80, 80), random.Next(-40, 40)));
            }
            catch (Exception e) when (e is not Xunit.Sdk.XunitException)
            {
                Assert.Fail($"markup {Escape(text)} threw {e}");
            }
        }
    }

    private static string Mutate(string seed, Random random)
    {
        var s = new System.Text.StringBuilder(seed);
        int edits = random.Next(1, 6);
        for (int i = 0; i < edits; i++)
        {
            // The position may equal the length, which appends; removal has to skip that case.
            int at = random.Next(s.Length + 1);
            switch (random.Next(4))
            {
                case 0: s.Insert(at, Pieces[random.Next(Pieces.Length)]); break;
                case 1: if (s.Length > 0 && at < s.Length) s.Remove(at, 1); break;
                // Takes any UTF-16 unit, half surrogate pairs included.
                case 2: s.Insert(at, (char)random.Next(0, 0x10000)); break;
                // Copies up to five characters from a random place: from index 1 of "[-]" it
                // copies "-]".
                default: if (s.Length > 1) { int from = random.Next(s.Length); s.Insert(at, s.ToString(from, Math.Min(5, s.Length - from))); } break;
            }
        }
        return s.ToString();
    }

    /// <summary>
    /// Matches greedily from the left: "ab" is found in "a[-]b". An empty part is always found.
    /// </summary>
    private static bool IsSubsequence(string part, string whole)
    {
        int j = 0;
        foreach (char c in whole) if (j < part.Length && part[j] == c) j++;
        return j == part.Length;
    }

    private static string Escape(string s) => string.Concat(s.Select(c => c < 32 || c > 126 ? $"\\u{(int)c:X4}" : c.ToString()));
}
