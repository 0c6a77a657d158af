/*
 * Checks the geometry handed to the renderer: pass matrices against the camera's own projection,
 * sprite meshes, and the life of render textures. The matrix test works out by hand the path from
 * world point to clip space to viewport and compares it with Camera.WorldToScreen. The sprite test
 * reuses one Mesh, which SpriteMesh.Append adds to, so it has to be cleared between cases.
 */
using Tavra.Tests.Engine;

namespace Tavra.Tests.Rendering;

public sealed class PassMatrixTests : EngineTestBase
{
    [Theory]
    [InlineData(false, 10f, 20f, 30f)]
    [InlineData(true, 10f, 20f, 30f)]
    [InlineData(false, -3f, 1f, 8f)]
    public void A_pass_draws_a_point_where_world_to_screen_puts_it(bool orthographic, float x, float y, float z)
    {
        var camera = new SceneObject("camera").Add<Camera>();
        camera.Orthographic = orthographic;
        // The camera is moved, turned on all three axes and given an off-centre viewport, so a
        // wrong multiplication order or a forgotten viewport offset shows up in the result.
        camera.Transform.Position = new Vector3(1, 2, -5);
        camera.Transform.EulerAngles = new Vector3(10, 20, 5);
        camera.Viewport = new Rect(0.25f, 0.1f, 0.5f, 0.8f);
        var world = new Vector3(x, y, z);

        var pass = new RenderComposer().Compose().Passes[0];
        // Points are column vectors: the view applies first, then the projection.
        Vector4 clip = pass.Projection * pass.View * new Vector4(world, 1);
        var vp = pass.Viewport;
        // Dividing by W gives -1 to 1, which is mapped to 0 to 1 and then onto the viewport. A
        // clip x of 0 lands at the viewport's left edge plus half its width.
        float px = vp.X + (clip.X / clip.W + 1) / 2 * vp.Width, py = vp.Y + (clip.Y / clip.W + 1) / 2 * vp.Height;

        Vector3 expected = camera.WorldToScreen(world);
        Assert.Equal(expected.X, px, 0.05f);
        Assert.Equal(expected.Y, py, 0.05f);
        // The Z that WorldToScreen returned carries the depth, without which the pixel could not
        // lead back to one world point.
        Assert.Equal(world, camera.ScreenToWorld(expected));
    }

    [Fact]
    public void A_nine_slice_keeps_its_borders_and_flips_mirror_about_the_pivot()
    {
        var texture = new Texture2D(40, 20);
        // At 10 pixels per unit the 10-pixel side borders are 1 unit wide, so a width of 10 is cut
        // at 0, 1, 9 and 10. In the 40-pixel texture the same cuts fall at u = 10/40 and 30/40.
        var sprite = new Sprite(texture, new Rect(0, 0, 40, 20), new Vector2(0, 0), 10, new Vector4(10, 5, 10, 5));
        var mesh = new Mesh();

        SpriteMesh.Append(mesh, sprite, new Vector2(10, 4), new Color32(255, 255, 255), sliced: true);

        // Nine quads of four vertices each; without the middle column, six quads leave 24.
        Assert.Equal(36, mesh.VertexCount);
        var xs = mesh.Vertices.ToArray().Select(v => v.Position.X).Distinct().Order().ToArray();
        var us = mesh.Vertices.ToArray().Select(v => v.Uv.X).Distinct().Order().ToArray();
        Assert.Equal([0f, 1f, 9f, 10f], xs);
        Assert.Equal([0f, 0.25f, 0.75f, 1f], us);

        // Too small for its borders: they shrink evenly and the middle column goes.
        mesh.Clear();
        SpriteMesh.Append(mesh, sprite, new Vector2(1, 4), new Color32(255, 255, 255), sliced: true);
        Assert.Equal(1f, mesh.Vertices.ToArray().Max(v => v.Position.X), 0.0001f);
        Assert.Equal(24, mesh.VertexCount);

        mesh.Clear();
        SpriteMesh.Append(mesh, Sprite.Whole(texture, 10), new Vector2(4, 2), new Color32(255, 255, 255), sliced: false, flipX: true);
        // The flip swaps the texture coordinates and leaves the corner in place: the lower left
        // vertex stays at (-2, -1) but samples u = 1.
        Assert.Equal(new Vector2(1, 0), mesh.Vertices[0].Uv);
        Assert.Equal(new Vector3(-2, -1, 0), mesh.Vertices[0].Position);
    }

    /// <summary>
    /// Taking a second texture while b is still out has to give a different object. Release on c
    /// drops its contents and raises Generation by one, but the size stays, so ReadBack has nothing
    /// to return.
    /// </summary>
    [Fact]
    public void Render_textures_come_from_the_pool_and_release_their_memory_but_stay()
    {
        var a = RenderTexture.GetTemporary(64, 32);
        RenderTexture.ReleaseTemporary(a);
        var b = RenderTexture.GetTemporary(64, 32);
        var c = RenderTexture.GetTemporary(64, 32);

        Assert.Same(a, b);
        Assert.NotSame(b, c);
        Assert.Throws<ArgumentException>(() => RenderTexture.ReleaseTemporary(new RenderTexture(4, 4)));

        int generation = c.Generation;
        c.Release();
        Assert.Equal(generation + 1, c.Generation);
        Assert.Equal((64, 32), (c.Width, c.Height));
        Assert.Null(c.ReadBack());
    }
}
