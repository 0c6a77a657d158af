/*
 * Checks the vertices that lines and trails send to be drawn, two for each point, as captured by
 * RenderTestScene.Record. Each test sets up an orthographic camera looking along z, shapes one
 * renderer and reads its single geometry call.
 */
using Tavra.Tests.Engine;
using Tavra.Tests.Rendering;

namespace Tavra.Tests.Particles;

public sealed class LineRendererTests : EngineTestBase
{
    private static Camera LookingAlongZ()
    {
        var camera = new SceneObject("camera").Add<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.Orthographic = true;
        return camera;
    }

    /// <summary>
    /// The points lie 0, 1 and 4 along the line. Stretch divides by the full length of 4, giving
    /// 0.25 in the middle, while Tile keeps the distances. Without world space the object's x of 10
    /// is added.
    /// </summary>
    [Theory]
    [InlineData(LineTextureMode.Stretch, true, 0, new[] { 0f, 0.25f, 1f })]
    [InlineData(LineTextureMode.Tile, true, 0, new[] { 0f, 1f, 4f })]
    [InlineData(LineTextureMode.Stretch, false, 10, new[] { 0f, 0.25f, 1f })]
    public void A_line_runs_through_its_points_with_u_along_it_and_widths_and_colours_from_start_to_end(LineTextureMode mode, bool world, float offset, float[] us)
    {
        LookingAlongZ();
        var obj = new SceneObject("line");
        obj.Transform.Position = new Vector3(10, 0, 0);
        var line = obj.Add<LineRenderer>();
        line.Positions = [new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(4, 0, 0)];
        line.UseWorldSpace = world;
        line.TextureMode = mode;
        line.StartWidth = 2;
        line.EndWidth = 0;
        line.StartColor = Color.White;
        line.EndColor = Color.Clear;

        var v = RenderTestScene.Record().GeometryCalls.Single().Vertices;

        Assert.Equal(6, v.Length);
        Assert.Equal(new[] { 0, 0, 1, 1, 4, 4 }.Select(x => x + offset), v.Select(p => MathF.Round(p.Position.X, 3)));
        // The sign comes from V, to tell the two edges apart, and the size is half the width.
        // Width and colour go by point index, not distance: the middle point is halfway, so its
        // width is 1 and its alpha about 127, although its u is 0.25.
        Assert.Equal([-1f, 1f, -0.5f, 0.5f, 0f, 0f], v.Select(p => MathF.Round(MathF.Abs(p.Position.Y), 3) * MathF.Sign(p.Uv.Y - 0.5f)));
        Assert.Equal(us, v.Where((_, i) => i % 2 == 0).Select(p => MathF.Round(p.Uv.X, 3)));
        Assert.Equal((255, 0), (v[0].Color.A, v[5].Color.A));
        Assert.InRange(v[2].Color.A, 127, 128);
    }

    [Fact]
    public void A_trail_follows_its_object_and_fades_its_points_out_after_its_time()
    {
        LookingAlongZ();
        var obj = new SceneObject("runner");
        var trail = obj.Add<TrailRenderer>();
        trail.Time = 0.45f;
        trail.MinVertexDistance = 0.5f;
        for (int i = 0; i < 5; i++)
        {
            obj.Transform.Position = new Vector3(i, 0, 0);
            Frame(0.1);
        }
        Assert.Equal(5, trail.PointCount);
        obj.Transform.Position = new Vector3(4.2f, 0, 0);
        Frame(0.1);
        // The first point is now 0.5 s old, past the 0.45 s limit, and the last move of 0.2 is
        // below the minimum distance of 0.5, so one point goes and none is added.
        Assert.Equal(4, trail.PointCount);
        Assert.Equal(new Vector3(1, 0, 0), trail.GetPoint(0));

        var v = RenderTestScene.Record().GeometryCalls.Single().Vertices;
        // Led by the object where it stands, back to the oldest point, fading out on the way.
        Assert.Equal(4.2f, v[0].Position.X, 3);
        Assert.Equal(1, v[^1].Position.X, 3);
        var alphas = v.Where((_, i) => i % 2 == 0).Select(p => (int)p.Color.A).ToList();
        Assert.Equal(255, alphas[0]);
        Assert.True(alphas.Zip(alphas.Skip(1)).All(p => p.First >= p.Second));
        Assert.True(alphas[^1] < 100);

        trail.Emitting = false;
        // Six frames last 0.6 s, long enough for the remaining points to outlive their time with
        // no new ones laid.
        Frames(6, 0.1);
        Assert.Equal(0, trail.PointCount);
        Assert.Empty(RenderTestScene.Record().GeometryCalls);
    }
}
