/*
 * Exercises CText on a ResourceFixture whose stub serves three named fonts and can hold a font
 * back to keep its load pending. Font tests start a load, step frames until the font shows, then
 * compare the use counts in the fixture's counter, which must match the number of texts holding
 * each font. The layout tests check vertical columns, letter spacing and best fit against numbers
 * worked out from font size, spacing and box size. NewText creates the text for all of them and
 * must configure it before it becomes active.
 */
using Client.Core;
using Client.Tests.Resources;
using Client.UI;
using Tavra;
using Tavra.Canvas;

namespace Client.Tests.UI;

/// <summary>The canvas text: fonts by name through the source counter, preferred sizes, best fit.</summary>
public sealed class TextTests : IDisposable
{
    /// <summary>
    /// The three fonts share one file and differ by name and instance, so the tests tell them apart
    /// by Name or Assert.Same, not by their glyphs.
    /// </summary>
    private static readonly string FontFile = Tavra.Font.System.FilePath!;
    private readonly ResourceFixture f = new();
    private readonly Tavra.Font fontA = new("ui_font_a", FontFile);
    private readonly Tavra.Font fontB = new("ui_font_b", FontFile);
    private readonly Tavra.Font systemFont = new(CText.DefaultFontName, FontFile);

    public TextTests()
    {
        // A name outside this table, such as ui_font_none, stands for a font that cannot be
        // loaded.
        f.Stub.Files[GlobalPath.GetAssetPath(CText.FONT_BUNDLE_NAME, CText.FontTag)] = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["ui_font_a"] = fontA, ["ui_font_b"] = fontB, [CText.DefaultFontName] = systemFont,
        };
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Builds the object inactive, so that the font name and the settings from set are in place
    /// before activation starts the load. Activating first would begin loading with a name the test
    /// did not choose.
    /// </summary>
    private CText NewText(string fontName = "ui_font_a", bool active = true, Action<CText>? set = null)
    {
        var obj = new SceneObject("text", active: false);
        obj.Add<RectTransform>().SizeDelta = new Vector2(200, 40);
        var text = obj.Add<CText>();
        text.StrFontName = fontName;
        set?.Invoke(text);
        obj.Active = active;
        return text;
    }

    /// <summary>
    /// Gives 0 both for a font without an entry and for an entry counted down to 0; tests that need
    /// the entry gone ask CheckSource instead.
    /// </summary>
    private float Uses(string name) => f.Counter.dicPoolSource.TryGetValue(name, out var entry) ? entry.Counter : 0;

    private void LoadedInto(CText text, string name) => f.FramesUntil(() => text.FontAsset?.Name == name, 300);

    [Theory]
    [InlineData("")]
    [InlineData("Arial")]
    public void A_text_without_a_font_of_its_own_loads_the_system_font_and_counts_it(string authored)
    {
        var text = NewText(authored);
        Assert.Equal(CText.DefaultFontName, text.StrFontName);
        // The built-in stand-in shows until the counted font arrives.
        Assert.NotNull(text.FontAsset);
        Assert.False(text.SizeChangeIsFinished());
        LoadedInto(text, CText.DefaultFontName);
        Assert.Same(systemFont, text.FontAsset);
        Assert.True(text.SizeChangeIsFinished());
        Assert.Equal(1f, Uses(CText.DefaultFontName));
        Assert.False(text.IsLoadingFont);
    }

    [Fact]
    public void Switching_fonts_gives_back_the_old_font_once_the_new_one_shows_and_destroying_gives_back_the_last()
    {
        var text = NewText();
        LoadedInto(text, "ui_font_a");
        var other = NewText();
        LoadedInto(other, "ui_font_a");
        Assert.Equal(2f, Uses("ui_font_a"));

        // Holding the new font opens a window in which the old one is still shown and must stay
        // counted.
        f.Stub.Held.Add("ui_font_b");
        text.UpdateFont("ui_font_b");
        f.Frames(5);
        // Still shown while the new one is on its way: its use is kept.
        Assert.Same(fontA, text.FontAsset);
        Assert.Equal(2f, Uses("ui_font_a"));
        f.Stub.Held.Remove("ui_font_b");
        LoadedInto(text, "ui_font_b");
        Assert.Equal(1f, Uses("ui_font_a"));
        Assert.Equal(1f, Uses("ui_font_b"));

        // Asking for the font already shown must not add a second use.
        text.UpdateFont("ui_font_b");
        f.Frames(3);
        Assert.Equal(1f, Uses("ui_font_b"));

        // Each destroyed text gives back its last font, which empties both entries.
        text.Owner.DestroyNow();
        other.Owner.DestroyNow();
        Assert.False(f.Counter.CheckSource("ui_font_a"));
        Assert.False(f.Counter.CheckSource("ui_font_b"));
    }

    [Fact]
    public void Asking_for_the_font_again_while_it_loads_counts_one_use()
    {
        // While the font is held, the request is made by activation, by three SetFont calls and by
        // switching the object off and on. All of them must share one load and end in a single
        // use.
        f.Stub.Held.Add("ui_font_a");
        var text = NewText();
        text.SetFont();
        text.SetFont();
        text.Owner.Active = false;
        text.Owner.Active = true;
        text.SetFont();
        f.Frames(3);
        f.Stub.Held.Remove("ui_font_a");
        LoadedInto(text, "ui_font_a");
        f.Frames(3);
        Assert.Equal(1f, Uses("ui_font_a"));
    }

    [Fact]
    public void An_inactive_text_keeps_the_new_name_and_loads_it_when_enabled()
    {
        var text = NewText(active: false);
        text.UpdateFont("ui_font_b");
        f.Frames(5);
        Assert.Equal("ui_font_b", text.StrFontName);
        // The new name is stored at once, but loading waits for activation; font a, named first,
        // is not loaded at all.
        Assert.False(f.Counter.CheckSource("ui_font_b"));
        text.Owner.Active = true;
        LoadedInto(text, "ui_font_b");
        Assert.Equal(1f, Uses("ui_font_b"));
        Assert.False(f.Counter.CheckSource("ui_font_a"));
    }

    [Fact]
    public void A_font_that_never_comes_leaves_the_shown_one_and_the_text_hidden_then_shown_shows_again()
    {
        var missing = NewText("ui_font_none");
        var shown = missing.FontAsset;
        // Runs past the number of load attempts, so the text has given up: it keeps the font it
        // showed, stops loading and holds no counted name.
        f.Frames(CUITool.TRY_LOAD_TIMES + 10);
        Assert.Same(shown, missing.FontAsset);
        Assert.False(missing.IsLoadingFont);
        Assert.Null(missing.CountedFontName);

        missing.SetActive(false);
        Assert.Equal(Vector3.Zero, missing.Transform.LocalScale);
        missing.SetActive(true);
        // Showing the text starts another round of attempts. Its scale must come back when that
        // round fails too, or a missing font would leave the text invisible.
        f.Frames(CUITool.TRY_LOAD_TIMES + 10);
        Assert.False(missing.IsLoadingFont);
        Assert.Equal(Vector3.One, missing.Transform.LocalScale);
        missing.Owner.DestroyNow();
    }

    [Fact]
    public void Showing_a_hidden_text_waits_for_its_font_before_its_scale_comes_back()
    {
        f.Stub.Held.Add("ui_font_b");
        var text = NewText();
        LoadedInto(text, "ui_font_a");
        text.SetActive(false);
        Assert.Equal(Vector3.Zero, text.Transform.LocalScale);
        text.UpdateFont("ui_font_b");
        text.SetActive(true);
        Assert.True(text.IsLoadingFont);
        // The scale stays zero while font b is pending, so the text does not appear in the old
        // font.
        Assert.Equal(Vector3.Zero, text.Transform.LocalScale);
        f.Stub.Held.Remove("ui_font_b");
        LoadedInto(text, "ui_font_b");
        Assert.Equal(Vector3.One, text.Transform.LocalScale);
    }

    [Fact]
    public void Size_changes_are_told_for_new_dimensions_and_for_a_scale_change()
    {
        var text = NewText();
        var told = new List<Rect>();
        text.SizeChange = told.Add;
        text.FltWidth = 300;
        Assert.Equal(300, told[^1].Width);
        int before = told.Count;
        text.SetScale(false);
        // The second call finds the scale already zero and reports nothing, hence one more entry
        // and not two.
        text.SetScale(false);
        Assert.Equal(before + 1, told.Count);
        Assert.Equal(Vector2.Zero, text.Vec2Size);
    }

    [Fact]
    public void An_unknown_anchor_name_is_refused_and_the_anchor_stays()
    {
        var text = NewText();
        text.SetAlignment("LowerRight");
        // Anchor names are matched with their case, and a refused name leaves the earlier
        // placement alone.
        Assert.Throws<ArgumentException>(() => text.SetAlignment("lowerright"));
        Assert.Equal(TextPlacement.LowerRight, text.Placement);
    }

    /// <summary>
    /// Columns are 20 wide at font size 20, so three of them take 60. A line spacing of 1.5 widens
    /// each step between columns to 30: 20 + 2 * 30 = 80. Character spacing counts between
    /// characters: four in a column with a gap of 2 take 4 * 20 + 3 * 2 = 86.
    /// </summary>
    [Theory]
    [InlineData("abc\ndef\nghi", 1f, 0f, 60f, 60f)]
    [InlineData("abc\ndef\nghi", 1.5f, 0f, 80f, 60f)]
    [InlineData("abcd\nef", 1f, 2f, 40f, 86f)]
    public void Vertical_text_reports_columns_as_its_width_and_its_longest_column_as_its_height(
        string content, float lineSpacing, float charSpace, float width, float height)
    {
        var text = NewText(set: t =>
        {
            t.BlIsVertical = true;
            t.FontSize = 20;
            t.LineSpacing = lineSpacing;
            t.FltCharSpace = charSpace;
            t.Text = content;
            t.RectTransform.SizeDelta = new Vector2(100, 400);
        });
        Assert.Equal(width, text.preferredWidth, 3);
        Assert.Equal(height, text.preferredHeight, 3);
    }

    [Fact]
    public void Vertical_text_breaks_into_columns_that_the_height_holds_unless_the_height_follows_the_text()
    {
        var text = NewText(set: t =>
        {
            t.BlIsVertical = true;
            t.FontSize = 20;
            t.Text = "一二三四五六七八九十甲乙";
            t.RectTransform.SizeDelta = new Vector2(100, 100);
        });
        // A height of 100 holds 100 / 20 = 5 characters, so twelve break into 5, 5 and 2, and
        // three columns make the width 60.
        Assert.Equal("一二三四五\n六七八九十\n甲乙", text.GetFinalContent());
        Assert.Equal(60f, text.preferredWidth, 3);
        // Characters beyond the basic plane are two UTF-16 units: one character of a column each.
        text.Text = "𠀀𠀁𠀂𠀃𠀄𠀅𠀆";
        Assert.Equal("𠀀𠀁𠀂𠀃𠀄\n𠀅𠀆", text.GetFinalContent());
        // With the height fitted to the content there is no fixed limit to break at, so the text
        // comes back unchanged.
        text.Owner.Add<SizeToContent>().Vertical = FitMode.PreferredSize;
        Assert.Equal(text.Text, text.GetFinalContent());
    }

    [Fact]
    public void Letter_spacing_widens_each_line_by_the_gaps_between_its_characters()
    {
        var text = NewText(set: t =>
        {
            t.FontSize = 20;
            t.Text = "ab\n中文字";
        });
        LoadedInto(text, "ui_font_a");
        float plain = text.preferredWidth;
        text.FltCharSpace = 5;
        // Two characters have one gap (5) and three have two (10); the preferred width is that of
        // the wider line.
        float line1 = text.AdvanceOf('a', 20) + text.AdvanceOf('b', 20) + 5;
        float line2 = text.AdvanceOf('中', 20) + text.AdvanceOf('文', 20) + text.AdvanceOf('字', 20) + 10;
        Assert.Equal(MathF.Max(line1, line2), text.preferredWidth, 3);
        Assert.True(text.preferredWidth > plain);
        text.Text = "";
        Assert.Equal(0f, text.preferredWidth);
    }

    [Fact]
    public void Best_fit_takes_the_largest_size_at_which_all_of_the_text_shows()
    {
        var text = NewText(set: t =>
        {
            t.BestFit = true;
            t.BestFitMinSize = 10;
            t.BestFitMaxSize = 40;
            t.Wrap = TextWrap.Wrap;
            t.RectTransform.SizeDelta = new Vector2(200, 80);
        });
        LoadedInto(text, "ui_font_a");

        text.Text = "OK";
        Build(text);
        Assert.Equal(40, text.FittedFontSize);

        text.Text = "a longer line that has to wrap to fit into the box";
        Build(text);
        int fitted = text.FittedFontSize;
        // The range leaves out both bounds, so the size comes from the search and not from a
        // limit. The next two checks prove it is the largest: everything shows at this size and
        // not at one more.
        Assert.InRange(fitted, 11, 39);
        Assert.True(AllShowAt(text, fitted));
        Assert.False(AllShowAt(text, fitted + 1));

        text.Text = string.Concat(Enumerable.Repeat("no room for this text at any size ", 20));
        Build(text);
        // When even the smallest size is too large for the box, the minimum is used.
        Assert.Equal(10, text.FittedFontSize);
    }

    /// <summary>
    /// Forces a rebuild at once, since FittedFontSize is read right after the text changes and no
    /// frame runs in between.
    /// </summary>
    private static void Build(CText text)
    {
        text.MarkGeometryChanged();
        text.EnsureBuilt();
    }

    /// <summary>
    /// Lays the text out separately with its own settings but a fixed size and best fit off, giving
    /// a check that does not rely on the fitted result. The count is compared with the string
    /// length, which suits the plain one-unit characters used here.
    /// </summary>
    private static bool AllShowAt(CText text, int size)
    {
        var settings = text.CreateSettings(text.RectTransform.Size);
        settings.BestFit = false;
        settings.FontSize = size;
        var layout = new GlyphLayout();
        layout.Generate(text.Text, settings);
        return layout.VisibleCharacterCount == text.Text.Length;
    }
}
