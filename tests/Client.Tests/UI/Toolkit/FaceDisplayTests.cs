/*
 * Each test links two CUILabels through NewPair: the text label takes the message and turns face
 * codes such as #01 into placeholders, and its child image label draws the glyphs. Setting the
 * text converts the codes at once, while layout and the glyphs' places are checked after a host
 * frame. The glyph shown for each face then changes with the engine's frame count, at the rate
 * held in CFaceManager.faceChangeFrame.
 */
using Client.UI;
using Tavra;
using Tavra.Widgets;

namespace Client.Tests.UI;

/// <summary>Chat faces on the toolkit label: room kept in the text label, each face glyph of the image label
/// centred on its room, frames switched on the engine's frame count.</summary>
public sealed class FaceDisplayTests : IDisposable
{
    private readonly UITestHost host = new();

    public FaceDisplayTests()
    {
        // The rate is static and one test sets it to 0, so it is put back both here and in
        // Dispose.
        CFaceManager.faceChangeFrame = 8;
        CFaceManager.getInstance().initFace();
    }

    public void Dispose()
    {
        CFaceManager.faceChangeFrame = 8;
        host.Dispose();
    }

    private static (CUILabel Text, CUILabel Image) NewPair(WidgetPivot pivot)
    {
        // Both objects stay inactive until fonts, sizes and the m_lblImage link are set, so the
        // labels don't first run half configured. The parent is switched on before the child.
        var obj = new SceneObject("text", active: false);
        obj.Transform.LocalPosition = new Vector3(30, 40, 0);
        var text = obj.Add<CUILabel>();
        text.Font = new FixedAdvanceFont(20, 10);
        text.FontSize = 20;
        text.Width = 300;
        text.Height = 100;
        text.Pivot = pivot;
        text.Overflow = LabelOverflow.ClampContent;
        text.labelType = LabelType.MixedText;
        var imageObject = new SceneObject("image", active: false);
        imageObject.Transform.SetParent(obj.Transform, false);
        var image = imageObject.Add<CUILabel>();
        image.Font = new FixedAdvanceFont(24, 24);
        image.FontSize = 24;
        text.m_lblImage = image;
        obj.Active = true;
        imageObject.Active = true;
        return (text, image);
    }

    // Where a glyph of a label is centred, in the space of the text label's parent.
    private static Vector2 GlyphCentre(WidgetLabel label, PlacedGlyph glyph, bool quad)
    {
        Vector2 o = label.LayoutOrigin;
        Rect r = quad ? glyph.Quad : glyph.Cell;
        Vector3 p = label.Transform.LocalPosition;
        Vector3 parent = label.Transform.Parent is { } t && t.Owner.Get<CUILabel>() is { } owner && owner != label ? owner.Transform.LocalPosition : Vector3.Zero;
        return new Vector2(parent.X + p.X + o.X + r.Center.X, parent.Y + p.Y + o.Y + r.Center.Y);
    }

    /// <summary>
    /// Rooms are the glyphs without a picture, and they are 24 wide to suit the image font, not the
    /// text font. There are three rooms but two image glyphs, so glyph 1 belongs to room 2; pairing
    /// them by index would put face 02 on the empty room.
    /// </summary>
    [Theory]
    [InlineData(WidgetPivot.TopLeft)]
    [InlineData(WidgetPivot.Center)]
    [InlineData(WidgetPivot.BottomRight)]
    public void Each_face_glyph_is_centred_on_its_room_and_a_00_between_them_takes_room_but_no_glyph(WidgetPivot pivot)
    {
        var (text, image) = NewPair(pivot);
        text.Text = "ab#01#00#02cd";
        Assert.Equal("ab<fa><fa><fa>cd", text.Text);
        host.Frame();

        var rooms = text.Layout.Glyphs.Where(g => !g.HasPicture).ToList();
        Assert.Equal(3, rooms.Count);
        Assert.Equal(24f, rooms[0].Cell.Width);
        var glyphs = image.Layout.Glyphs;
        Assert.Equal(2, glyphs.Count);
        // Face 01 on the first room, face 02 on the third: the 00 between them does not shift it.
        Assert.Equal(GlyphCentre(text, rooms[0], quad: false).X, GlyphCentre(image, glyphs[0], quad: false).X, 3);
        Assert.Equal(GlyphCentre(text, rooms[0], quad: false).Y, GlyphCentre(image, glyphs[0], quad: false).Y, 3);
        Assert.Equal(GlyphCentre(text, rooms[2], quad: false).X, GlyphCentre(image, glyphs[1], quad: false).X, 3);
        Assert.Equal(GlyphCentre(text, rooms[2], quad: false).Y, GlyphCentre(image, glyphs[1], quad: false).Y, 3);
    }

    /// <summary>
    /// Face 01 runs through glyphs 0 to 3 and face 02 through 4 to 7, so the label reads 04, 15,
    /// 26, 37 and then 04 again. Forty frames hold five multiples of eight, enough for the four
    /// changes compared.
    /// </summary>
    [Fact]
    public void The_image_label_switches_frames_every_eighth_engine_frame()
    {
        var (text, image) = NewPair(WidgetPivot.TopLeft);
        text.Text = "#01#02";
        var seen = new List<(int Frame, string Text)>();
        for (int i = 0; i < 40; i++)
        {
            host.Frame();
            // Only changes of the text are kept. The first entry is skipped in the checks because
            // it marks where the watch began, not a switch.
            if (seen.Count == 0 || seen[^1].Text != image.Text) seen.Add((Time.FrameCount, image.Text));
        }
        Assert.All(seen.Skip(1), s => Assert.Equal(0, s.Frame % 8));
        Assert.Equal(["15", "26", "37", "04"], seen.Skip(1).Take(4).Select(s => s.Text));
    }

    /// <summary>
    /// Zero switches the animation off: after 30 frames the label is still on frame 0.
    /// </summary>
    [Fact]
    public void A_frame_rate_of_zero_leaves_the_faces_still()
    {
        CFaceManager.faceChangeFrame = 0;
        var (text, image) = NewPair(WidgetPivot.TopLeft);
        text.Text = "#01";
        host.Frames(30);
        Assert.Equal(0, image.frame);
    }

    /// <summary>
    /// #99 has no face and #7 has only one digit, so both stay as typed. A frame clears isChange,
    /// and setting an equal text must raise it again, so the setter can't return early on equal
    /// strings.
    /// </summary>
    [Fact]
    public void A_face_past_the_table_stays_text_and_the_same_text_is_laid_out_again()
    {
        var (text, image) = NewPair(WidgetPivot.TopLeft);
        text.Text = "#99 #7";
        Assert.Equal("#99 #7", text.Text);
        text.Text = "x#01";
        host.Frame();
        Assert.False(text.isChange);
        text.Text = "x#01";
        Assert.True(text.isChange);
    }
}
