/*
 * Checks what the widget panels hand to the renderer: draw order, batching, clipping and which
 * meshes are refilled. Tests build a small tree, call Frame so that the panels take up the
 * changes, then read either a panel's DrawOrder or the passes that Record captures from a composed
 * frame. Draws are told apart by texture name, which is why the helpers name each texture after
 * its atlas. A change made after the last Frame is generally not looked at until the next one;
 * RefreshAll is the exception, as it refills at once.
 */
namespace Tavra.Widgets.Tests;

public sealed class DrawingTests : WidgetTestBase
{
    private static WidgetAtlas Atlas(string name)
    {
        var atlas = new SceneObject("atlas " + name).Add<WidgetAtlas>();
        atlas.Texture = new Texture2D(4, 4, name);
        atlas.Sprites.Add(new AtlasSprite { Name = "s", Width = 4, Height = 4 });
        return atlas;
    }

    /// <summary>
    /// One name serves the object, the atlas and the texture, and each call makes its own texture.
    /// Sprites made here therefore cannot share a draw, and every one shows up as a call of its own
    /// in a recorded pass.
    /// </summary>
    private WidgetSprite Sprite(string atlas, Transform parent, int depth)
    {
        var s = Box(atlas, parent, 0, 0, depth: depth);
        s.Atlas = Atlas(atlas);
        s.SpriteName = "s";
        return s;
    }

    private static RecordingBackend Record()
    {
        var backend = new RecordingBackend();
        backend.Render(new RenderComposer().Compose());
        return backend;
    }

    [Fact]
    public void The_ui_camera_draws_after_the_3d_camera_and_panels_by_depth_then_widgets_by_depth_then_tree_order()
    {
        var world = new SceneObject("3d camera").Add<Camera>();
        // Limits this camera to the default layer, so that its pass holds the world sprite alone
        // and the widgets are left to the UI camera.
        world.CullingMask = 1 << Layers.Default;
        var thing = new SceneObject("thing");
        var renderer = thing.Add<SpriteRenderer>();
        renderer.Sprite = new Sprite(new Texture2D(2, 2, "world"), new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f), 1, default, "world");
        thing.Transform.Position = new Vector3(0, 0, 5);

        var front = Panel("front", depth: 2);
        var back = Panel("back", depth: 1);
        Sprite("front-0", front.Transform, 0);
        Sprite("back-9", back.Transform, 9);
        Sprite("back-3", back.Transform, 3);
        Sprite("back-3-later", back.Transform, 3);
        Frame();

        var passes = Record().Passes;
        Assert.Equal(["3d camera", "Camera"], passes.Select(p => p.State.Camera.Name));
        Assert.Equal(["world"], passes[0].Calls.Select(c => c.Texture!.Name));
        // Panel depth outranks widget depth: front-0 has the lowest widget depth yet draws last,
        // its panel being at 2. Within the back panel 3 comes before 9 though back-9 was made
        // first, and the two at depth 3 keep their tree order.
        Assert.Equal(["back-3", "back-3-later", "back-9", "front-0"], passes[1].Calls.Select(c => c.Texture!.Name));
    }

    [Fact]
    public void A_panel_follows_widgets_moved_between_panels_a_panel_appearing_between_a_fade_above_and_sibling_moves()
    {
        var outer = Panel("outer");
        var other = Panel("other");
        var a = Box("a", outer.Transform, 0, 0);
        var b = Box("b", outer.Transform, 0, 0);
        var group = Make("group", outer.Transform);
        var c = Box("c", group.Transform, 0, 0);
        var fade = Make("fade", outer.Transform).Add<WidgetSprite>();
        var faded = Box("faded", fade.Transform, 0, 0);
        Frame();
        // With equal depths the order is a walk down the tree, parent before child: fade comes
        // before faded, and c takes its group's place.
        Assert.Equal([a, b, c, fade, faded], outer.DrawOrder);

        // An enabled widget moved to another panel, and tree order changed by a sibling move.
        a.Transform.SetParent(other.Transform, false);
        b.Transform.MoveToLastSibling();
        Frame();
        Assert.Equal([c, fade, faded, b], outer.DrawOrder);
        Assert.Equal([a], other.DrawOrder);

        // A panel switched on between takes the widgets below it, and gives them back when it goes.
        var inner = group.Add<WidgetPanel>();
        Frame();
        Assert.Equal([fade, faded, b], outer.DrawOrder);
        Assert.Equal([c], inner.DrawOrder);
        inner.Enabled = false;
        inner.DestroyNow();
        Frame();
        Assert.Equal([c, fade, faded, b], outer.DrawOrder);

        // A widget made fully transparent hides the widgets of a panel below it, which is told nothing.
        var nested = Make("nested", fade.Transform).Add<WidgetPanel>();
        faded.Transform.SetParent(nested.Transform, false);
        Frame();
        Assert.Equal([c, fade, b], outer.DrawOrder);
        Assert.Equal([faded], nested.DrawOrder);
        // The fade sprite leaves its own panel's list and also empties the nested panel's, since
        // transparency passes down the tree across the panel border.
        fade.Alpha = 0;
        Frame();
        Assert.Equal([c, b], outer.DrawOrder);
        Assert.Empty(nested.DrawOrder);
    }

    [Fact]
    public void Widgets_of_one_texture_batch_into_one_draw_and_a_clipping_panel_scissors_its_widgets()
    {
        var panel = Panel("list");
        panel.Clipping = PanelClipping.Clip;
        panel.ClipRegion = new Rect(-100, -50, 200, 100);
        var atlas = Atlas("shared");
        for (int i = 0; i < 3; i++)
        {
            var item = Box("item" + i, panel.Transform, i * 50, 0, 40, 40);
            item.Atlas = atlas;
            item.SpriteName = "s";
        }
        Frame();

        var pass = Assert.Single(Record().Passes);
        var call = Assert.Single(pass.Calls);
        // Three quads of four vertices each. The last item spans x 80 to 120 and is cut by the
        // clip edge at 100, yet keeps its whole quad; the scissor does the cutting.
        Assert.Equal(12, call.Vertices.Length);
        // The 200 x 100 clip region around the screen's centre, in pixels of the 1280 x 720 screen.
        Assert.True(call.Batch.HasScissor);
        var s = call.Batch.Scissor;
        // The centre is (640, 360), so the left edge is 640 - 100 = 540 and the top 360 - 50 =
        // 310.
        Assert.Equal((540, 310, 200, 100), (s.X, s.Y, s.Width, s.Height));
    }

    [Fact]
    public void Only_changed_widgets_refill_and_refreshing_every_live_panel_refills_them_all()
    {
        var panel = Panel("panel");
        var a = Box("a", panel.Transform, 0, 0);
        var b = Box("b", panel.Transform, 200, 0);
        Frame();
        Mesh meshA = a.Mesh, meshB = b.Mesh;
        int versionA = meshA.Version, versionB = meshB.Version;

        a.Color = Color.Red;
        Frame();
        Assert.NotEqual(versionA, a.Mesh.Version);
        Assert.Equal(versionB, b.Mesh.Version);

        // Only a's version is read again: b was not refilled by the colour change, so its first
        // number still holds.
        versionA = a.Mesh.Version;
        WidgetPanel.RefreshAll();
        Assert.NotEqual(versionA, a.Mesh.Version);
        Assert.NotEqual(versionB, b.Mesh.Version);
        Assert.Equal([panel], WidgetPanel.Live);

        // Fading the panel reaches its widgets' vertices.
        panel.Alpha = 0.5f;
        Frame();
        // Half of 255 is 127.5, which rounds up to 128; the widget's own alpha is 1 and takes
        // nothing more off.
        Assert.Equal(128, a.Mesh.Vertices[0].Color.A);
    }
}
