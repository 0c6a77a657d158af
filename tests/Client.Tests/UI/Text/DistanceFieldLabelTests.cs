/*
 * Follows a label from its creation to its destruction while its font and face atlas come from a
 * stubbed bundle. The constructor files two fonts and two atlases under the bundle's path; each
 * test then creates a label, steps frames until the font arrives and reads the use counts from the
 * source counter. Font loads take frames, while faces are there at once, and several tests rely on
 * that gap. The last test adds a click component and a recording event root to see which link ids
 * are sent.
 */
using Client.Core;
using Client.Tests.Resources;
using Client.UI;
using Tavra;
using Tavra.Canvas;
using Tavra.Widgets;

namespace Client.Tests.UI;

/// <summary>The game's distance-field label: faces to sprite tags, its font and face atlas through the source
/// counter with one counted use of each shown, and links clicked through <see cref="CClickText"/>.</summary>
public sealed class DistanceFieldLabelTests : IDisposable
{
    /// <summary>
    /// Both fonts are made from this one system font file and differ only in name, so the tests
    /// tell them apart by name or by reference.
    /// </summary>
    private static readonly string FontFile = Tavra.Font.System.FilePath!;
    private readonly ResourceFixture f = new();
    private readonly Tavra.Font sdf = new(CQuillex.DefaultFontName, FontFile);
    private readonly Tavra.Font other = new("ui_font_other_sdf", FontFile);
    private readonly SpriteAtlas faces = Faces("face");
    private readonly SpriteAtlas moreFaces = Faces("face_more");

    public DistanceFieldLabelTests()
    {
        // This name is static and one test changes it, so it is set here and again in Dispose.
        CQuillex.FACE_SOURCE_NAME = "face";
        // Keyed by asset name with exact case, and in place before a test creates its label, which
        // starts loading as it becomes active.
        f.Stub.Files[GlobalPath.GetAssetPath(CText.FONT_BUNDLE_NAME, CText.FontTag)] = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            [CQuillex.DefaultFontName] = sdf, ["ui_font_other_sdf"] = other, ["face"] = faces, ["face_more"] = moreFaces,
        };
    }

    public void Dispose()
    {
        CQuillex.FACE_SOURCE_NAME = "face";
        f.Dispose();
    }

    private static SpriteAtlas Faces(string name)
    {
        var texture = new Texture2D(64, 16, name);
        var sprites = Enumerable.Range(0, 4).Select(i => new Sprite(texture, new Rect(i * 16, 0, 16, 16), new Vector2(0.5f, 0.5f), 100, default, i.ToString()));
        // The extra sprite has a name that is no number. It must not become a face, so a sheet
        // made from this atlas counts 4.
        return new SpriteAtlas(name, texture, sprites.Append(new Sprite(texture, new Rect(0, 0, 1, 1), Vector2.Zero, 100, default, "not-a-face")));
    }

    /// <summary>
    /// A name the counter does not hold reads as 0, so a source that was dropped and one that was
    /// never loaded look the same here.
    /// </summary>
    private float Uses(string name) => f.Counter.dicPoolSource.TryGetValue(name, out var entry) ? entry.Counter : 0;

    private CQuillex NewLabel(string fontName = "")
    {
        // Created inactive so that the size and font name are set before the label wakes and
        // starts to load; activating it comes last.
        var obj = new SceneObject("label", active: false);
        obj.Add<RectTransform>().SizeDelta = new Vector2(400, 60);
        var label = obj.Add<CQuillex>();
        label.StrFontName = fontName;
        obj.Active = true;
        return label;
    }

    /// <summary>
    /// Only exactly two digits between brackets count. In [[05]] the inner code is replaced and the
    /// outer brackets stay.
    /// </summary>
    [Theory]
    [InlineData("hi[01][12]", "hi<sprite=01><sprite=12>")]
    [InlineData("[1] and [123]", "[1] and [123]")]
    [InlineData("[[05]]", "[<sprite=05>]")]
    [InlineData("[0a][07]", "[0a]<sprite=07>")]
    [InlineData("", "")]
    public void Face_codes_become_sprite_tags(string text, string expected) => Assert.Equal(expected, CQuillex.MatchFace(text));

    [Fact]
    public void A_label_without_a_font_name_shows_the_distance_field_system_font_and_the_faces_each_counted_once()
    {
        var label = NewLabel();
        Assert.Equal(CQuillex.DefaultFontName, label.StrFontName);
        // The faces come at once; the font a frame or more later, the label hidden until then.
        Assert.Equal("face", label.Sprites?.Name);
        Assert.False(label.SizeChangeIsFinished());
        Assert.Equal(Vector3.Zero, label.Transform.LocalScale);
        // Waits for at most 300 frames, so a font that never arrives fails the test instead of
        // hanging it.
        f.FramesUntil(() => label.FontAsset is not null, 300);
        Assert.Same(sdf, label.FontAsset);
        Assert.True(label.SizeChangeIsFinished());
        Assert.Equal(Vector3.One, label.Transform.LocalScale);
        // One use each, although the label has both loaded and shown them; a second count would
        // keep the source alive after the label is gone.
        Assert.Equal((1f, 1f), (Uses(CQuillex.DefaultFontName), Uses("face")));
        // Sprite i is the atlas's sprite named i; other names are no faces.
        Assert.Same(faces.GetSprite("3"), label.Sprites![3]);
        Assert.Equal(4, label.Sprites.Count);
    }

    [Fact]
    public void Switching_font_and_faces_gives_the_old_uses_back_and_destroying_gives_back_the_last()
    {
        var label = NewLabel();
        f.FramesUntil(() => label.FontAsset is not null, 300);
        label.UpdateFont("ui_font_other_sdf");
        f.FramesUntil(() => label.FontAsset == other, 300);
        label.UpdateSprite("face_more");
        Assert.Equal("face_more", label.Sprites?.Name);
        // The old font and old atlas are back at 0 while the new ones stand at 1, so each switch
        // both takes the new use and returns the old one.
        Assert.Equal((0f, 1f, 0f, 1f), (Uses(CQuillex.DefaultFontName), Uses("ui_font_other_sdf"), Uses("face"), Uses("face_more")));

        // DestroyNow returns the last uses at once; no frame is stepped before they are checked.
        label.Owner.DestroyNow();
        Assert.Equal((0f, 0f), (Uses("ui_font_other_sdf"), Uses("face_more")));
    }

    [Fact]
    public void Hiding_while_the_font_loads_stops_the_load_and_showing_loads_it_again()
    {
        var label = NewLabel();
        Assert.True(label.IsLoadingFont);
        // Must come while the load is still running, which the check above makes sure of.
        label.SetActive(false);
        Assert.False(label.IsLoadingFont);
        // Gives a cancelled load time to arrive by mistake; the font has to stay null.
        f.Frames(5);
        Assert.Null(label.FontAsset);
        Assert.Equal(Vector3.Zero, label.Transform.LocalScale);

        label.SetActive(true);
        f.FramesUntil(() => label.FontAsset is not null, 300);
        Assert.Same(sdf, label.FontAsset);
        Assert.Equal(Vector3.One, label.Transform.LocalScale);
    }

    [Fact]
    public void A_missing_face_atlas_leaves_the_label_without_faces_and_unfinished()
    {
        CQuillex.FACE_SOURCE_NAME = "face_missing";
        var label = NewLabel();
        f.FramesUntil(() => label.FontAsset is not null, 300);
        Assert.Null(label.Sprites);
        // The font has arrived but the label still reports unfinished, so finishing needs the
        // faces as well as the font.
        Assert.False(label.SizeChangeIsFinished());
    }

    private sealed class Root : IWidgetEventRoot
    {
        public List<string> Sent { get; } = new();
        /// <summary>
        /// Records event name, parameter and send type as one string; the source, position and
        /// event type are not kept.
        /// </summary>
        public void SendEvent(string eventName, Transform source, object? param, int position, string sendType, int eventType) =>
            Sent.Add(eventName + ":" + param + ":" + sendType);
    }

    [Fact]
    public void A_click_on_a_link_sends_its_id_and_a_click_beside_it_or_without_a_root_sends_nothing()
    {
        // The click positions below assume this size, with the canvas centre at (400, 300).
        Application.SetScreenSize(800, 600);
        var canvas = new SceneObject("canvas").Add<CanvasRoot>();
        var label = NewLabel();
        label.Transform.SetParent(canvas.Transform, false);
        label.FontSize = 30;
        label.Placement = TextPlacement.MiddleLeft;
        label.Text = "go <link=home>home</link> <link=>none</link>";
        f.FramesUntil(() => label.FontAsset is not null, 300);
        var click = label.Owner.Add<CClickText>();
        click.Quillex = label;
        click.StrClickEvent = "LINK";
        var root = new Root();

        // Character positions from the label's own layout, in canvas (here screen) units around the centre.
        Vector2 At(int character)
        {
            var c = label.CachedLayout.Characters[character];
            // The -200 and +200 cancel out, leaving x = 400 + cursor + half the advance, the
            // middle of the character.
            return new Vector2(400 - 200 + 200 + c.Cursor.X + c.Advance / 2, 300 + c.Cursor.Y + 5);
        }
        // No root is attached yet, so even a click on the link sends nothing.
        click.ClickAt(At(15));
        Assert.Empty(root.Sent);
        click.setBaseRefresh(root);
        click.ClickAt(At(15));
        click.ClickAt(At(0));
        click.ClickAt(At(34));
        // Of the three clicks only the one on home counts: character 0 lies outside the links, and
        // the link around none has an empty id.
        Assert.Equal(["LINK:home:NET"], root.Sent);
        // Detaches the root, so the next click on the same link must leave the list at one entry.
        click.recoverObject();
        click.ClickAt(At(15));
        Assert.Single(root.Sent);
    }
}
