/*
 * Builds one label whose text mixes letters, a sprite tag and a link, runs a frame to lay it out,
 * then checks the character positions, the sprite quad on the child layer and the link lookup
 * against the same coordinates.
 */
namespace Tavra.Canvas.Tests;

public sealed class LabelTests : CanvasTestBase
{
    [Fact]
    public void A_label_leaves_room_for_its_sprites_draws_them_on_a_layer_and_finds_its_links()
    {
        var sheetTexture = new Texture2D(20, 10, new byte[20 * 10 * 4]);
        var sheet = new LabelSpriteSheet("face");
        sheet.Set(7, new Sprite(sheetTexture, new Rect(10, 0, 10, 10), new Vector2(0.5f, 0.5f), 100, default, "07"));
        var label = Add<DistanceFieldLabel>(Canvas.Transform, "label", new Vector2(300, 40));
        label.RectTransform.Pivot = new Vector2(0, 1);
        label.Font = Font;
        label.FontSize = 10;
        label.Sprites = sheet;
        label.Text = "hi<sprite=07>!<link=\"item:5\">XY</link>";
        Frame();

        GlyphLayout layout = label.CachedLayout;
        Assert.Equal((label.Text.Length + 1) * 4, layout.Vertices.Count);
        int bang = label.Text.IndexOf('!');
        // Two letters of 10 units and a sprite 10 wide come first, so the mark starts at 30.
        Assert.Equal(30f, layout.Characters[bang].Cursor.X);
        Assert.Equal(new[] { new TextLink("item:5", label.Text.IndexOf('X'), label.Text.IndexOf('Y')) }, label.Links);

        var layer = label.Owner.Transform.GetChild(0).Owner.Get<LabelSpriteLayer>()!;
        Assert.Equal(4, layer.Mesh.VertexCount);
        // The sprite's upper left: x follows the two letters, y is the baseline at -8 plus the
        // height of 10, less 2.
        Assert.Equal(new Vector3(20, -8 + 10 - 2, 0), layer.Mesh.Vertices[0].Position);
        Assert.Equal(0.5f, layer.Mesh.Vertices[0].Uv.X);

        // The canvas is 800x600 with the label's upper left at (400, 300).
        Assert.Equal(0, label.FindLinkAt(new Vector2(400 + 45, 300 - 5), null));
        // X covers 40 to 50 across, so 45 hits the link, while 5 falls on the first letter.
        Assert.Equal(-1, label.FindLinkAt(new Vector2(400 + 5, 300 - 5), null));
        Assert.Equal(BuiltinShaders.TextDistanceField, label.Material.ShaderName);
    }
}
