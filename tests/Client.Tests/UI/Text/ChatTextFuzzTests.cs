/*
 * Feeds randomly damaged chat texts to both text paths and fails on any exception or leftover face
 * code. Each round takes a seed text and mutates it, then sends the tagged form to the
 * distance-field label for layout and a link lookup, and the raw form to the toolkit label for a
 * frame. The labels live through the whole loop, so a round also meets whatever state the texts
 * before it left. The random generator has a fixed seed, so the sequence of texts repeats from run
 * to run.
 */
using Client.UI;
using Tavra;
using Tavra.Canvas;
using Tavra.Widgets;

namespace Client.Tests.UI;

/// <summary>
/// Mutation fuzzing of chat texts with faces and links: they come from other players and go through the
/// face matcher into the distance-field label, and through the face table into the toolkit face labels.
/// A short fixed round runs here; TAVRA_FUZZ_SECONDS runs it longer by hand.
/// </summary>
public sealed class ChatTextFuzzTests : IDisposable
{
    private readonly UITestHost host = new();

    /// <summary>
    /// The face table is filled before the test, since the toolkit label looks up its face codes
    /// there.
    /// </summary>
    public ChatTextFuzzTests() => CFaceManager.getInstance().initFace();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Valid codes and links next to near misses: one or three digits, a letter in the code, empty
    /// link ids, unclosed tags and characters beyond ASCII.
    /// </summary>
    private static readonly string[] Seeds =
    [
        "hi[01][12]!", "[[05]]", "<link=hero>hero</link> [03]", "#01#00#02 ok", "[1] [123] [0a]", "<sprite=07>",
        "你好[02]世界", "😀[04]😀", "#99#7#", "<link=>x</link><fa>", "[0", "<link=a>[01]</link",
    ];

    /// <summary>
    /// Fragments that can open, close or split a tag, plus a lone high surrogate, which is not
    /// valid text by itself.
    /// </summary>
    private static readonly string[] Pieces = ["[", "]", "[01]", "[1", "<", ">", "<link=", "</link>", "<sprite=", "#", "#0", "#01", "<fa>", "\n", "😀", "\uD800", "中", "0", "9"];

    [Fact]
    public void Mutated_chat_texts_never_throw_and_every_face_code_becomes_a_tag()
    {
        // An unset or unreadable variable gives 0, and the loop then ends after its 1500 rounds.
        // With a longer time it runs until both limits are passed.
        double seconds = double.TryParse(Environment.GetEnvironmentVariable("TAVRA_FUZZ_SECONDS"), out double s) ? s : 0;
        var random = new Random(4321);
        var labelObject = new SceneObject("label");
        labelObject.Add<RectTransform>().SizeDelta = new Vector2(300, 80);
        var label = labelObject.Add<DistanceFieldLabel>();
        label.Font = new SquareFont();
        label.Sprites = Sheet();
        var textObject = new SceneObject("text");
        var text = textObject.Add<CUILabel>();
        text.Font = new FixedAdvanceFont(20, 10);
        text.Width = 200;
        text.Height = 60;
        text.labelType = LabelType.MixedText;
        var image = new SceneObject("image").Add<CUILabel>();
        image.Transform.SetParent(textObject.Transform, false);
        image.Font = new FixedAdvanceFont(24, 24);
        // The image label is the child that carries the faces, so its positions can be compared
        // with the main label's glyphs.
        text.m_lblImage = image;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int round = 0; round < 1500 || clock.Elapsed.TotalSeconds < seconds; round++)
        {
            string chat = Mutate(Seeds[random.Next(Seeds.Length)], random);
            try
            {
                string tagged = CQuillex.MatchFace(chat);
                // MatchFace must leave no two-digit code in brackets, whatever surrounds it.
                Assert.DoesNotMatch(@"\[[0-9][0-9]\]", tagged);
                label.Text = tagged;
                label.Rebuild();
                // The points reach beyond the 300 by 80 label, so lookups that miss are covered
                // too.
                _ = label.FindLinkAt(new Vector2(random.Next(0, 800), random.Next(0, 600)), null);
                text.Text = chat;
                host.Frame();
                _ = image.Geometry;
                Assert.True(image.lstImgPos.Count <= text.Layout.Glyphs.Count);
            }
            catch (Exception e) when (e is not Xunit.Sdk.XunitException)
            {
                // Assertion failures pass through the filter unchanged. Other exceptions are
                // reported with the escaped text, so the failing input can be read and replayed.
                Assert.Fail($"chat {Escape(chat)} threw {e}");
            }
        }
    }

    /// <summary>
    /// Only sprites 0 to 3 exist, so codes such as 07 or 99 lead to a face that the sheet does not
    /// have.
    /// </summary>
    private static LabelSpriteSheet Sheet()
    {
        var texture = new Texture2D(64, 16, "faces");
        var sheet = new LabelSpriteSheet("face");
        for (int k = 0; k < 4; k++) sheet.Set(k, new Sprite(texture, new Rect(k * 16, 0, 16, 16), Vector2.Zero));
        return sheet;
    }

    /// <summary>
    /// Applies one to five edits. The position may equal the length, which is valid for an insert
    /// but not for a removal, so that case is skipped.
    /// </summary>
    private static string Mutate(string seed, Random random)
    {
        var s = new System.Text.StringBuilder(seed);
        int edits = random.Next(1, 6);
        for (int i = 0; i < edits; i++)
        {
            int at = random.Next(s.Length + 1);
            switch (random.Next(4))
            {
                case 0: s.Insert(at, Pieces[random.Next(Pieces.Length)]); break;
                case 1: if (s.Length > 0 && at < s.Length) s.Remove(at, 1); break;
                // Draws any UTF-16 unit, including control characters and halves of surrogate
                // pairs.
                case 2: s.Insert(at, (char)random.Next(0, 0x10000)); break;
                default: s.Append(Pieces[random.Next(Pieces.Length)]); break;
            }
        }
        return s.ToString();
    }

    /// <summary>
    /// Keeps printable ASCII and writes the rest as four hex digits, because lone surrogates and
    /// control characters would be lost or garbled in the test output.
    /// </summary>
    private static string Escape(string text) => string.Concat(text.Select(c => c < 32 || c > 126 ? $"\\u{(int)c:X4}" : c.ToString()));
}
