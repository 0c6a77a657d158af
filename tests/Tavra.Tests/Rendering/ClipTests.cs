/*
 * Checks how clip regions become scissor rectangles and stencil passes. Regions nest through a
 * parent, and a sprite's Clip names the innermost one. Upright regions only narrow the scissor,
 * while a turned region also needs a mask drawn into the stencil before the sprite's own geometry.
 * The tests record one frame and read the kinds and states of its calls in order.
 */
using Tavra.Tests.Engine;

namespace Tavra.Tests.Rendering;

public sealed class ClipTests : EngineTestBase
{
    [Fact]
    public void Axis_aligned_clips_scissor_and_a_rotated_clip_inside_one_adds_a_stencil_level()
    {
        RenderTestScene.PixelCamera();
        var atlas = new Texture2D(4, 4);
        var outer = new ClipRegion(new Rect(100, 100, 400, 300));
        var inner = new ClipRegion(new Rect(200, 150, 500, 100), outer);
        var rotated = new ClipRegion(new Rect(-50, -50, 100, 100), inner)
        {
            LocalToWorld = Matrix4x4.Trs(new Vector3(300, 200, 0), Quaternion.FromEuler(new Vector3(0, 0, 30)), Vector3.One),
        };
        RenderTestScene.Sprite("outer", atlas, new Vector3(150, 150, 0), sorting: 0).Clip = outer;
        RenderTestScene.Sprite("inner", atlas, new Vector3(250, 200, 0), sorting: 1).Clip = inner;
        RenderTestScene.Sprite("rotated", atlas, new Vector3(300, 200, 0), sorting: 2).Clip = rotated;
        RenderTestScene.Sprite("none", atlas, new Vector3(300, 200, 0), sorting: 3);

        var calls = RenderTestScene.Record().Passes[0].Calls;

        Assert.Equal(
            [DrawBatchKind.Geometry, DrawBatchKind.Geometry, DrawBatchKind.StencilClear, DrawBatchKind.StencilMask, DrawBatchKind.Geometry, DrawBatchKind.Geometry],
            calls.Select(c => c.Kind));
        Assert.Equal(new PixelRect(100, 100, 400, 300), calls[0].Batch.Scissor);
        // The inner region spans x 200 to 700, but the outer one ends at 500, so the width left is
        // 300.
        Assert.Equal(new PixelRect(200, 150, 300, 100), calls[1].Batch.Scissor);
        Assert.False(calls[1].Batch.Stencil.Enabled);
        // The mask passes where the stencil still holds 0 and raises it to 1. The geometry after
        // it is drawn only where the value equals 1.
        Assert.Equal(new StencilState(true, 0, CompareFunction.Equal, StencilOperation.IncrementSaturate), calls[3].Batch.Stencil);
        Assert.Equal(4, calls[3].Vertices.Length);
        Assert.Equal((true, (byte)1, CompareFunction.Equal), (calls[4].Batch.Stencil.Enabled, calls[4].Batch.Stencil.Reference, calls[4].Batch.Stencil.Compare));
        // The rotated region still narrows the scissor to its bounds inside the inner one.
        Assert.Equal(new PixelRect(232, 150, 136, 100), calls[4].Batch.Scissor);
        // The unclipped sprite comes last to show that neither scissor nor stencil carries over
        // from the draw before it.
        Assert.False(calls[5].Batch.HasScissor || calls[5].Batch.Stencil.Enabled);
    }

    [Fact]
    public void Two_nested_rotated_clips_raise_the_stencil_twice_each_inside_the_last()
    {
        RenderTestScene.PixelCamera();
        var turn = Matrix4x4.Trs(new Vector3(300, 300, 0), Quaternion.FromEuler(new Vector3(0, 0, 45)), Vector3.One);
        var a = new ClipRegion(new Rect(-100, -100, 200, 200)) { LocalToWorld = turn };
        var b = new ClipRegion(new Rect(-50, -50, 100, 100), a) { LocalToWorld = turn };
        RenderTestScene.Sprite("s", new Texture2D(4, 4), new Vector3(300, 300, 0)).Clip = b;

        var calls = RenderTestScene.Record().Passes[0].Calls;

        Assert.Equal([DrawBatchKind.StencilClear, DrawBatchKind.StencilMask, DrawBatchKind.StencilMask, DrawBatchKind.Geometry], calls.Select(c => c.Kind));
        Assert.Same(a, calls[1].Batch.Clip);
        Assert.Same(b, calls[2].Batch.Clip);
        // Mask a tests for 0 and leaves 1, mask b tests for 1 and leaves 2, and the sprite tests
        // for 2. Drawn in the other order, b would not be confined to a.
        Assert.Equal([0, 1, 2], new[] { calls[1], calls[2], calls[3] }.Select(c => (int)c.Batch.Stencil.Reference));
    }
}
