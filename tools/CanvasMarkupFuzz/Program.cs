/*
 * Drives random texts through one layout until the deadline. Each round picks a seed, lets Mutate
 * make one to five edits, draws the best-fit, wrap and placement settings, and asks Check for a
 * fault message or null. Faulty texts are saved and printed, and the loop goes on; the exit code
 * is 0 only when no fault was found. The random source, the layout and the settings object are
 * shared by all rounds, so a layout also runs on whatever state the round before left in it.
 */
using Tavra;
using Tavra.Canvas;

// Mutation fuzzer of the canvas text markup and layout: mutates seed texts and checks that every
// layout keeps one quad a character plus the trailing one, one style a character, links inside the
// text, and throws nothing. Usage: CanvasMarkupFuzz [seconds] [folder for failing inputs].
double seconds = args.Length > 0 ? double.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 60;
string failures = args.Length > 1 ? args[1] : "fuzz-failures";
string[] seeds =
{
    "plain text", "<b>bold</b> and <i>it</i>", "<color=#ff0000>red</color><color=green>g</color>", "<size=20>big</size>",
    "hi<sprite=07>!<link=\"item:5\">XY</link>", "<link=a><b>x</b></link>", "中文<color=#00ff0080>字</color>\nline two",
    "a😀b", "<<b>>", "</b></i></color>", "<size=0>x</size>", "<color=#12>x", "tab\there  spaces ",
};
string alphabet = "<>/=#\"' \n\tabcilkprsz0123456789中😀";
// The fixed seed repeats the same texts and settings in every run; only the time decides how far
// it gets. One more draw anywhere shifts all later cases.
var random = new Random(12345);
var font = new SquareFont();
var layout = new GlyphLayout();
var settings = new TextSettings { Font = font, FontSize = 12, Extents = new Vector2(120, 60), LabelTags = true };
var deadline = DateTime.UtcNow.AddSeconds(seconds);
long runs = 0, found = 0;
while (DateTime.UtcNow < deadline)
{
    string text = Mutate(seeds[random.Next(seeds.Length)], random.Next(1, 6));
    settings.BestFit = random.Next(4) == 0;
    settings.Wrap = random.Next(2) == 0 ? TextWrap.Wrap : TextWrap.Overflow;
    // The cast is unchecked, so the bound has to match the enum: Next(9) gives 0 to 8.
    settings.Placement = (TextPlacement)random.Next(9);
    runs++;
    string? fault = Check(text);
    if (fault is null) continue;
    found++;
    Directory.CreateDirectory(failures);
    File.WriteAllText(Path.Combine(failures, $"case-{found}.txt"), text);
    Console.WriteLine($"fault: {fault} in {System.Text.Json.JsonSerializer.Serialize(text)}");
}
Console.WriteLine($"markup fuzz: runs={runs} faults={found}");
return found == 0 ? 0 : 1;

string? Check(string text)
{
    try
    {
        layout.Generate(text, settings);
        // Length counts UTF-16 units: "a😀b" is 4, so 20 vertices are expected.
        if (layout.Vertices.Count != (text.Length + 1) * 4) return $"{layout.Vertices.Count} vertices";
        if (layout.Styles.Count != text.Length) return $"{layout.Styles.Count} styles";
        if (layout.Characters.Count != text.Length + 1) return $"{layout.Characters.Count} characters";
        if (layout.VisibleCharacterCount < 0 || layout.VisibleCharacterCount > text.Length) return "visible count";
        // LastCharacter is inclusive, so an empty link has its first one past its last, such as 3
        // and 2.
        foreach (TextLink link in layout.Links)
            if (link.FirstCharacter < 0 || link.LastCharacter >= text.Length || link.FirstCharacter > link.LastCharacter + 1) return $"link {link}";
        foreach (Vertex v in layout.Vertices)
            if (!float.IsFinite(v.Position.X) || !float.IsFinite(v.Position.Y)) return "vertex not finite";
        return null;
    }
    catch (Exception e)
    {
        return e.GetType().Name + ": " + e.Message;
    }
}

string Mutate(string s, int steps)
{
    var chars = new List<char>(s);
    for (int i = 0; i < steps; i++)
    {
        // The position may equal the count, so inserts can append and an emptied list still works;
        // removal and overwriting then do nothing.
        int at = random.Next(chars.Count + 1);
        switch (random.Next(4))
        {
            case 0: chars.Insert(at, alphabet[random.Next(alphabet.Length)]); break;
            case 1: if (at < chars.Count) chars.RemoveAt(at); break;
            case 2:
                string other = seeds[random.Next(seeds.Length)];
                int from = random.Next(other.Length);
                chars.InsertRange(at, other.Substring(from, random.Next(other.Length - from + 1)));
                break;
            // Draws U+D7FF to U+E000, the surrogates and one neighbour on each side, which puts
            // unpaired halves into the text.
            default: if (at < chars.Count) chars[at] = (char)random.Next(0xD7FF, 0xE001); break;
        }
    }
    return new string(chars.ToArray());
}

sealed class SquareFont : ICanvasFont
{
    public string Name => "square";
    public float Ascent(int size) => 0.8f * size;
    public float Descent(int size) => 0.2f * size;
    public float LineHeight(int size) => size;
    public void RequestCharacters(string text, int size) { }
    public bool TryGetGlyph(int codePoint, int size, out CanvasGlyph glyph)
    {
        glyph = new CanvasGlyph(size, new Rect(0, -0.2f * size, size, size), new Rect(0, 0, 1, 1), null);
        // The glyph is filled in either way, but 'z' reports a miss; the mutation alphabet holds
        // 'z', so layouts meet missing glyphs too.
        return codePoint != 'z';
    }
    public float Kerning(int left, int right, int size) => left == 'a' && right == 'b' ? -1 : 0;
    public Texture2D? AtlasFor(int size) => null;
    public event Action? AtlasRebuilt { add { } remove { } }
}
