/*
 * The composer gives a camera with image effects a temporary texture to draw into, then passes the
 * picture from effect to effect, the last one drawing to the camera's own target. Small effects,
 * backends and listeners defined here record what they are given, so the tests can compare it with
 * the passes and batches of the composed frame. Tests that set the current render backend must set
 * it back to null, since it is static and would otherwise reach later tests.
 */
using Tavra.Tests.Engine;

namespace Tavra.Tests.Rendering;

/// <summary>Image passes, replacement shading, drawing a camera at once and visibility notices, headless.</summary>
public sealed class ImagePassTests : EngineTestBase
{
    private sealed class Effect : ImageEffect
    {
        public Material? With;
        /// <summary>
        /// With -1 the batch is not limited to one pass; 0 or more draws only the pass of that
        /// index.
        /// </summary>
        public int ShaderPass = -1;
        public bool DrawsNothing;
        public readonly List<(RenderTexture Source, RenderTexture? Destination)> Calls = [];

        /// <summary>
        /// Records the call before the early way out, so an effect that draws nothing still shows
        /// that it was asked.
        /// </summary>
        protected internal override void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            Calls.Add((source, destination));
            if (!DrawsNothing) ImageBlit.Blit(source, destination, With, ShaderPass);
        }
    }

    private static Camera CameraWithScene(Rect? viewport = null)
    {
        var camera = RenderTestScene.PixelCamera();
        // Without a viewport argument the camera keeps the one it was made with.
        if (viewport is { } v) camera.Viewport = v;
        RenderTestScene.Sprite("sprite", new Texture2D(8, 8), new Vector3(100, 100, 0));
        return camera;
    }

    [Fact]
    public void A_camera_with_effects_draws_into_a_temporary_of_its_pixel_size_and_the_last_effect_draws_its_target()
    {
        var camera = CameraWithScene(new Rect(0.5f, 0f, 0.5f, 0.5f));
        var first = camera.Owner.Add<Effect>();
        var second = camera.Owner.Add<Effect>();
        var off = camera.Owner.Add<Effect>();
        off.Enabled = false;
        var material = new Material(BuiltinShaders.UiGrey);
        second.With = material;
        second.ShaderPass = 0;

        var frame = new RenderComposer().Compose();

        var passes = frame.Passes.ToArray();
        // One pass for the scene and one for each enabled effect; the disabled effect adds none.
        Assert.Equal(3, passes.Length);
        var picture = passes[0].Target!;
        // Half of the 1280 x 720 screen each way, as the viewport says.
        Assert.Equal((640, 360), (picture.Width, picture.Height));
        Assert.True(picture.HasDepth);
        // Inside the temporary the picture starts at (0, 0). The camera's offset of 640 is applied
        // only in the last pass, onto the screen.
        Assert.Equal(new PixelRect(0, 0, 640, 360), passes[0].Viewport);
        Assert.Single(frame.BatchesOf(passes[0]).ToArray());
        // The first effect's picture into a temporary, the second's onto the screen in the camera's rectangle.
        Assert.Equal(picture, first.Calls.Single().Source);
        var between = first.Calls.Single().Destination!;
        Assert.NotEqual(picture, between);
        Assert.Equal((between, (RenderTexture?)null), second.Calls.Single());
        Assert.Empty(off.Calls);
        Assert.Equal(between, passes[1].Target);
        Assert.Null(passes[2].Target);
        Assert.Equal(new PixelRect(640, 0, 640, 360), passes[2].Viewport);
        // Clearing here could wipe what other cameras have already drawn to the screen.
        Assert.Equal(CameraClearMode.Nothing, passes[2].ClearMode);
        var blit = frame.BatchesOf(passes[2])[0];
        Assert.Same(between, blit.Texture);
        Assert.Same(material, blit.Material);
        Assert.True(blit.OnePass);
        Assert.Equal(0, blit.PassIndex);
        Assert.Equal(6, blit.IndexCount);
        Assert.False(frame.BatchesOf(passes[1])[0].OnePass);

        // Both temporaries went back to the pool: asked again, the same textures come out.
        var again = new[] { RenderTexture.GetTemporary(640, 360, depth: true), RenderTexture.GetTemporary(640, 360) };
        // Depth is part of what is asked for, which is how the two textures of equal size are told
        // apart.
        Assert.Same(picture, again[0]);
        Assert.Same(between, again[1]);
    }

    [Fact]
    public void An_effect_that_draws_nothing_gets_one_copy_and_no_effect_leaves_the_camera_as_it_was()
    {
        var camera = CameraWithScene();
        var lazy = camera.Owner.Add<Effect>();
        lazy.DrawsNothing = true;

        var frame = new RenderComposer().Compose();
        // The effect left its destination undrawn, so the composer adds the copy itself; without
        // it the picture would stay in the temporary.
        Assert.Equal(2, frame.PassCount);
        var copy = frame.BatchesOf(frame.Passes[1])[0];
        Assert.Equal(ImageBlit.CopyShader, copy.Shader.Name);
        Assert.Same(frame.Passes[0].Target, copy.Texture);

        lazy.Enabled = false;
        frame = new RenderComposer().Compose();
        Assert.Equal(1, frame.PassCount);
        // With no effect enabled the camera draws straight to the screen and no temporary is
        // involved.
        Assert.Null(frame.Passes[0].Target);
    }

    [Fact]
    public void A_throwing_effect_is_logged_and_the_picture_still_reaches_the_screen()
    {
        var camera = CameraWithScene();
        camera.Owner.Add<Thrower>();
        var frame = new RenderComposer().Compose();
        // The effect throws before it draws, so the second pass is the composer's own copy, as for
        // an effect that draws nothing.
        Assert.Equal(2, frame.PassCount);
        Assert.Null(frame.Passes[1].Target);
        Assert.Contains(Hooked, h => h.Text.Contains("effect broke", StringComparison.Ordinal));
    }

    private sealed class Thrower : ImageEffect
    {
        protected internal override void OnRenderImage(RenderTexture source, RenderTexture? destination) => throw new InvalidOperationException("effect broke");
    }

    [Fact]
    public void A_replacement_material_draws_everything_the_camera_takes_and_skinned_draws_use_its_skinned_variant()
    {
        Shaders.Register(new Shader("Test/Flat", new ShaderPass(BuiltinShaders.StandardVertex, "x")) { SkinnedVariant = "Test/Flat (Skinned)" });
        Shaders.Register(new Shader("Test/Flat (Skinned)", new ShaderPass(BuiltinShaders.SkinnedVertex, "x")));
        var camera = CameraWithScene();
        var flat = new Material("Test/Flat");
        camera.ReplacementMaterial = flat;
        var texture = new Texture2D(8, 8);
        // The sprite's own material brings another texture, to show that replacing the material
        // still leaves the sprite its own texture.
        var sprite = RenderTestScene.Sprite("textured", texture, new Vector3(300, 300, 0), material: new Material(BuiltinShaders.UiDefault) { MainTexture = new Texture2D(2, 2) });
        var skinned = SkinningTests.TwoBoneQuad().Renderer;

        var frame = new RenderComposer().Compose();

        var batches = frame.Batches.ToArray();
        // Skinned batches keep the replacement material as well; only their shader changes to the
        // variant. The two checks below also prove that the list is not empty, which this one
        // would accept.
        Assert.All(batches, b => Assert.Same(flat, b.Material));
        Assert.Contains(batches, b => ReferenceEquals(b.Texture, texture));
        Assert.Contains(batches, b => b.Palette is not null && b.Shader.Name == "Test/Flat (Skinned)");
        Assert.NotNull(skinned);
        Assert.NotNull(sprite);
    }

    [Fact]
    public void A_camera_drawn_at_once_is_a_frame_of_its_own_and_a_blit_outside_a_frame_is_drawn_at_once()
    {
        var recording = new RecordingBackend();
        RenderBackends.Current = recording;
        try
        {
            var other = RenderTestScene.PixelCamera(name: "other");
            var camera = CameraWithScene();
            // A disabled camera takes no part in ordinary frames, but Render still draws it.
            camera.Enabled = false;
            var target = new RenderTexture(64, 32);
            camera.TargetTexture = target;

            camera.Render();
            // The enabled camera "other" must not appear, so a single pass shows that only the
            // camera asked for was drawn.
            var pass = Assert.Single(recording.Passes);
            Assert.Same(camera, pass.State.Camera);
            Assert.Same(target, pass.State.Target);

            var into = new RenderTexture(16, 16);
            ImageBlit.Blit(target, into);
            // Still a single pass: the recording holds the latest frame only, and the blit came as
            // a frame of its own.
            pass = Assert.Single(recording.Passes);
            Assert.Same(into, pass.State.Target);
            Assert.Same(target, pass.Calls.Single().Texture);
            Assert.NotNull(other);
        }
        finally
        {
            // Runs even when a check above fails, so the recording backend does not stay in place
            // for other tests.
            RenderBackends.Current = null;
        }
    }

    [Fact]
    public void A_rectangle_is_read_back_from_the_lower_left()
    {
        var texture = new RenderTexture(4, 3);
        RenderBackends.Current = new RowsBackend();
        try
        {
            // The rectangle covers the two lowest of three rows. Counted from the top these are
            // rows 1 and 2, so the part holds 1s and then 2s, each row 2 * 4 = 8 bytes long.
            var part = texture.ReadBack(new PixelRect(1, 0, 2, 2))!;
            Assert.Equal((2, 2), (part.Width, part.Height));
            // CPU rows from the top: the rectangle's top row is texture row 1 from the bottom (CPU row 1).
            Assert.Equal(new byte[] { 1, 1, 1, 1 }, part.Pixels[..4]);
            Assert.Equal(new byte[] { 2, 2, 2, 2 }, part.Pixels[8..12]);
            // A rectangle wholly outside the texture gives null, not an empty picture.
            Assert.Null(texture.ReadBack(new PixelRect(10, 10, 2, 2)));
        }
        finally
        {
            RenderBackends.Current = null;
        }
    }

    /// <summary>Reads back textures whose CPU row r is filled with byte r.</summary>
    private sealed class RowsBackend : IRenderBackend
    {
        public void Render(RenderFrame frame) { }

        public Texture2D? ReadBack(RenderTexture texture)
        {
            var pixels = new byte[texture.Width * texture.Height * 4];
            // A row takes Width * 4 bytes, so dividing by that gives the row. At width 4, bytes 0
            // to 15 are 0 and 16 to 31 are 1.
            for (int i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i / (texture.Width * 4));
            return new Texture2D(texture.Width, texture.Height, pixels);
        }
    }

    private sealed class Watcher : Component, IVisibilityListener
    {
        /// <summary>
        /// Keeps notices in the order they came, so a repeated or missing one shows up in the
        /// comparison.
        /// </summary>
        public readonly List<string> Heard = [];

        public void OnBecameVisible(Renderer renderer)
        {
            Heard.Add("visible " + renderer.Owner.Name);
            // Listeners may make objects: the frame is composed already.
            new SceneObject("made by a listener").Add<MeshRenderer>();
        }

        public void OnBecameInvisible(Renderer renderer) => Heard.Add("invisible " + renderer.Owner.Name);
    }

    [Fact]
    public void Listeners_hear_once_when_a_renderer_comes_into_view_of_a_camera_drawing_its_layer_and_leaves_it()
    {
        // Only layer 3 is drawn, so changing the cube's layer hides it just as moving it away
        // does.
        var camera = RenderTestScene.PixelCamera(mask: 1 << 3);
        var cube = new SceneObject("cube") { Layer = 3 };
        cube.Add<MeshRenderer>().Mesh = BuiltinMeshes.Cube();
        cube.Transform.Position = new Vector3(100, 100, 0);
        cube.Transform.LocalScale = new Vector3(10, 10, 10);
        var watcher = cube.Add<Watcher>();
        var composer = new RenderComposer();

        composer.Compose();
        composer.Compose();
        // Two frames but one notice: listeners hear of changes, not of each frame in view.
        Assert.Equal(["visible cube"], watcher.Heard);
        Assert.True(cube.Get<MeshRenderer>()!.IsVisible);

        cube.Transform.Position = new Vector3(-500, 100, 0);
        composer.Compose();
        cube.Transform.Position = new Vector3(100, 100, 0);
        // The cube is back in view, but on a layer the camera does not draw. It stays invisible,
        // so this frame adds no notice.
        cube.Layer = 4;
        composer.Compose();
        cube.Layer = 3;
        composer.Compose();
        cube.Get<MeshRenderer>()!.Enabled = false;
        composer.Compose();
        // The four notices come from the first frame, the move to x -500, the return to layer 3
        // and the disabling of the renderer.
        Assert.Equal(["visible cube", "invisible cube", "visible cube", "invisible cube"], watcher.Heard);
        Assert.NotNull(camera);
    }
}
