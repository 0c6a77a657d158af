/*
 * Checks the geometry that images generate, without drawing it: positions, uvs, index counts and
 * vertex colours read straight from each graphic's mesh. Most tests share a 100 by 50 texture and
 * a sprite covering its first 40 by 40 pixels with 10-pixel borders, and compare the result as
 * rectangles through Quads. Reading Mesh after a property change gives the updated geometry, so no
 * frame has to be stepped in between.
 */
namespace Tavra.Canvas.Tests;

public sealed class ImageTests : CanvasTestBase
{
    private readonly Texture2D texture = new(100, 50, new byte[100 * 50 * 4]);

    private CanvasImage MakeImage(Vector2 size)
    {
        var image = Add<CanvasImage>(Canvas.Transform, "image", size);
        image.Sprite = new Sprite(texture, new Rect(0, 0, 40, 40), new Vector2(0.5f, 0.5f), 100, new Vector4(10, 10, 10, 10), "frame");
        return image;
    }

    /// <summary>
    /// Reads the mesh four vertices at a time, taking the first as the upper-left corner and the
    /// third as the lower-right. That order holds for quad meshes only, so the radial fill is
    /// checked vertex by vertex instead.
    /// </summary>
    private static List<Rect> Quads(VertexBuilder mesh, bool uv = false)
    {
        var quads = new List<Rect>();
        var v = mesh.Vertices;
        for (int i = 0; i + 4 <= v.Length; i += 4)
        {
            var ul = uv ? new Vector3(v[i].Uv.X, v[i].Uv.Y, 0) : v[i].Position;
            var lr = uv ? new Vector3(v[i + 2].Uv.X, v[i + 2].Uv.Y, 0) : v[i + 2].Position;
            quads.Add(Rect.FromMinMax(ul.X, lr.Y, lr.X, ul.Y));
        }
        return quads;
    }

    [Fact]
    public void A_simple_image_is_one_quad_over_its_rectangle_with_the_sprite_region_as_uv()
    {
        var image = MakeImage(new Vector2(80, 60));
        image.Color = new Color(1, 0, 0, 0.5f);
        Assert.Equal(new[] { Rect.FromMinMax(-40, -30, 40, 30) }, Quads(image.Mesh));
        // The uvs are the sprite's region over the texture size: 40 / 100 = 0.4 and 40 / 50 = 0.8.
        Assert.Equal(new[] { Rect.FromMinMax(0, 0, 0.4f, 0.8f) }, Quads(image.Mesh, uv: true));
        Assert.Equal(6, image.Mesh.IndexCount);
        Assert.Equal(new Color32(255, 0, 0, 128), image.Mesh.Vertices[0].Color);

        image.PreserveAspect = true;
        // A square sprite in an 80 by 60 rectangle is limited by the height, giving 60 by 60
        // around the centre.
        Assert.Equal(new[] { Rect.FromMinMax(-30, -30, 30, 30) }, Quads(image.Mesh));
        image.SetNativeSize();
        Assert.Equal(new Vector2(40, 40), image.RectTransform.Size);
    }

    [Fact]
    public void A_sliced_image_keeps_its_corners_and_shrinks_borders_that_do_not_fit()
    {
        var image = MakeImage(new Vector2(100, 60));
        image.Kind = ImageKind.Sliced;
        var quads = Quads(image.Mesh);
        Assert.Equal(9, quads.Count);
        // Quad 0 is the lower-left corner, 4 the centre and 8 the upper-right corner. Corners stay
        // 10 units wide and high while the centre takes the rest, 80 by 40.
        Assert.Equal(Rect.FromMinMax(-50, -30, -40, -20), quads[0]);
        Assert.Equal(Rect.FromMinMax(-40, -20, 40, 20), quads[4]);
        Assert.Equal(Rect.FromMinMax(40, 20, 50, 30), quads[8]);
        Assert.Equal(Rect.FromMinMax(0.3f, 0.6f, 0.4f, 0.8f), Quads(image.Mesh, uv: true)[8]);

        image.FillCenter = false;
        Assert.Equal(8, Quads(image.Mesh).Count);
        image.RectTransform.SizeDelta = new Vector2(10, 60);
        // Two 10-unit borders do not fit a width of 10, so each shrinks to 5. The height still has
        // room, so the corner stays 10 high.
        Assert.Equal(Rect.FromMinMax(-5, -30, 0, -20), Quads(image.Mesh)[0]);
    }

    [Fact]
    public void A_filled_image_shows_its_fill_amount_from_its_origin()
    {
        var image = MakeImage(new Vector2(100, 100));
        image.Kind = ImageKind.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0.25f;
        Assert.Equal(new[] { Rect.FromMinMax(-50, -50, -25, 50) }, Quads(image.Mesh));
        image.FillOrigin = 1;
        Assert.Equal(new[] { Rect.FromMinMax(25, -50, 50, 50) }, Quads(image.Mesh));
        image.FillMethod = FillMethod.Vertical;
        image.FillOrigin = 0;
        image.FillAmount = 0.5f;
        Assert.Equal(new[] { Rect.FromMinMax(-50, -50, 50, 0) }, Quads(image.Mesh));

        // A quarter sweep clockwise from the bottom covers the lower-left quarter.
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = 0.25f;
        var v = image.Mesh.Vertices;
        Assert.Equal(new Vector3(0, 0, 0), v[0].Position);
        var edge = new HashSet<(float, float)>();
        // Rounding and a set make the check independent of vertex order, repeated points and small
        // float errors.
        for (int i = 1; i < v.Length; i++) edge.Add((MathF.Round(v[i].Position.X, 3), MathF.Round(v[i].Position.Y, 3)));
        Assert.Equal(new HashSet<(float, float)> { (0, -50), (-50, -50), (-50, 0) }, edge);
        Assert.Equal(6, image.Mesh.IndexCount);
        image.FillAmount = 0;
        Assert.Equal(0, image.Mesh.VertexCount);
    }

    [Fact]
    public void The_groups_alpha_and_the_controls_tint_multiply_into_the_vertex_colour()
    {
        var image = MakeImage(new Vector2(10, 10));
        image.Color = new Color(1, 1, 1, 0.5f);
        var group = Canvas.Owner.Add<ElementGroup>();
        group.Alpha = 0.5f;
        // The two alphas multiply: 0.5 * 0.5 * 255 = 63.75, which rounds to 64.
        Assert.Equal(64, image.Mesh.Vertices[0].Color.A);
        group.Alpha = 1f;
        image.Tint = new Color(0.5f, 1, 1);
        Assert.Equal(new Color32(128, 255, 255, 128), image.Mesh.Vertices[0].Color);
    }

    [Fact]
    public void A_texture_image_shows_its_uv_rectangle_and_sizes_to_it()
    {
        var raw = Add<TextureImage>(Canvas.Transform, "raw", new Vector2(10, 10));
        raw.Texture = texture;
        raw.UvRect = new Rect(0.5f, 0, 0.5f, 1);
        raw.SetNativeSize();
        // Half of the 100-pixel width and the full 50-pixel height are shown, so the native size
        // is 50 by 50.
        Assert.Equal(new Vector2(50, 50), raw.RectTransform.Size);
        Assert.Equal(new[] { Rect.FromMinMax(0.5f, 0, 1, 1) }, Quads(raw.Mesh, uv: true));
    }

}
