using System.Diagnostics;
using Tavra;
using Tavra.Canvas;

namespace Render.Bench;

/// <summary>
/// Lays out hostile rich text (unclosed links and stray tag starts, as a chat line from another player
/// may be) of 200 KB and of 20 KB, taking turns, and gives the median time of the large over the small:
/// about 10 when the markup and layout are linear in the text's length.
/// </summary>
internal static class MarkupBench
{
    private const string Piece = "<link=a><b";

    public static (double Ratio, double LargeMs, double SmallMs) Run(bool quick)
    {
        string large = Text(200_000), small = Text(20_000);
        var settings = new TextSettings
        {
            Font = EngineFont.Of(Font.System),
            FontSize = 14,
            LabelTags = true,
            Extents = new Vector2(600, 0),
            Cutoff = TextCutoff.Overflow,
        };
        var layout = new GlyphLayout();
        layout.Generate(large, settings);
        layout.Generate(small, settings);
        int rounds = quick ? 5 : 15;
        var largeMs = new List<double>(rounds);
        var smallMs = new List<double>(rounds);
        for (int round = 0; round < rounds; round++)
        {
            largeMs.Add(Time(() => layout.Generate(large, settings)));
            smallMs.Add(Time(() => layout.Generate(small, settings)));
        }
        double l = Median(largeMs), s = Median(smallMs);
        return (l / s, l, s);
    }

    private static string Text(int length)
    {
        var text = string.Concat(Enumerable.Repeat(Piece, length / Piece.Length + 1));
        return text[..length];
    }

    private static double Time(Action work)
    {
        long start = Stopwatch.GetTimestamp();
        work();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);
}
