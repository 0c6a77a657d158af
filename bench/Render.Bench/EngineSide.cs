/*
 * Builds the benchmark scene from engine objects and measures how long the engine takes to draw
 * it. The constructor makes two cameras, the sprites and the text lines once; after that Apply
 * carries the scene's moves into the transforms, and Draw composes and renders a frame. Apply must
 * follow BenchScene.Step and precede Draw for the frame to show the new places.
 */
using Tavra;
using Tavra.Raylib;

namespace Render.Bench;

/// <summary>The scene as engine objects: sprite renderers, clip regions, text renderers and two cameras.</summary>
internal sealed class EngineSide
{
    private readonly BenchScene scene;
    private readonly Transform[] transforms = new Transform[BenchScene.SpriteCount];

    public EngineSide(BenchScene scene)
    {
        this.scene = scene;
        var world = PixelCamera("world", 0);
        world.ClearColor = new Color(0.1f, 0.1f, 0.15f);
        // Mask 1 is bit 0, the layer given to sprites that aren't on the overlay.
        world.CullingMask = 1;
        var overlay = PixelCamera("overlay", 1);
        // Clearing depth alone keeps the world camera's picture beneath the overlay.
        overlay.ClearMode = CameraClearMode.DepthOnly;
        overlay.CullingMask = 1 << BenchScene.OverlayLayer;

        var clips = new ClipRegion[BenchScene.ClipCount];
        for (int c = 0; c < clips.Length; c++) clips[c] = new ClipRegion(scene.Clips[c]);
        var sprites = new Sprite[BenchScene.SpriteCount];
        for (int i = 0; i < BenchScene.SpriteCount; i++)
        {
            var obj = new SceneObject("sprite " + i) { Layer = scene.Overlay[i] ? BenchScene.OverlayLayer : 0 };
            var r = obj.Add<SpriteRenderer>();
            // The pivot at the centre matches BaselineSide, which turns and scales its corners
            // about the sprite's position.
            r.Sprite = new Sprite(scene.Atlases[scene.Atlas[i]], scene.Region[i], new Vector2(0.5f, 0.5f), 1);
            r.Color = scene.Tint[i];
            // Same atlas and clip next to each other in the order, as a hand-made batching would group them.
            r.SortingOrder = scene.Clip[i] * BenchScene.AtlasCount + scene.Atlas[i];
            if (scene.Clip[i] > 0) r.Clip = clips[scene.Clip[i] - 1];
            obj.Transform.LocalPosition = scene.Position[i];
            obj.Transform.LocalEulerAngles = new Vector3(0, 0, scene.Angle[i]);
            obj.Transform.LocalScale = new Vector3(scene.Scale[i], scene.Scale[i], 1);
            transforms[i] = obj.Transform;
        }
        for (int l = 0; l < BenchScene.TextLines; l++)
        {
            var obj = new SceneObject("text " + l) { Layer = BenchScene.OverlayLayer };
            var t = obj.Add<TextRenderer>();
            t.Text = scene.Lines[l];
            t.FontSize = 18;
            t.Size = new Vector2(BenchScene.Width, 30);
            // Sprite orders end at 3 * 4 + 3 = 15, so the text is sorted after them, as in the
            // baseline.
            t.SortingOrder = 100;
            obj.Transform.LocalPosition = scene.LinePosition[l];
        }
    }

    /// <summary>Copies the moving sprites' placement into their transforms (game code, not timed).</summary>
    public void Apply()
    {
        // Takes the even sprites, the same set that Step moves; the others keep the placement from
        // the constructor.
        for (int i = 0; i < BenchScene.SpriteCount; i += 2)
        {
            transforms[i].LocalPosition = scene.Position[i];
            transforms[i].LocalRotation = Quaternion.FromEuler(new Vector3(0, 0, scene.Angle[i]));
        }
    }

    /// <summary>Composes and submits one frame; returns its geometry draw calls.</summary>
    public static int Draw(WindowHost window)
    {
        long t0 = ThreadClock.Nanoseconds();
        var frame = window.Composer.Compose();
        // One reading ends the compose time and starts the submit time, so no work falls between
        // the two.
        long t1 = ThreadClock.Nanoseconds();
        window.Renderer.Render(frame);
        ComposeNs.Add(t1 - t0);
        SubmitNs.Add(ThreadClock.Nanoseconds() - t1);
        return frame.GeometryDrawCalls;
    }

    /// <summary>
    /// CPU nanoseconds for each Draw call, warm-up frames included. The capacity is set ahead
    /// because a list that grew inside Draw would be counted as the engine's allocation.
    /// </summary>
    public static readonly List<double> ComposeNs = new(10000), SubmitNs = new(10000);

    private static Camera PixelCamera(string name, float depth)
    {
        var camera = new SceneObject(name).Add<Camera>();
        camera.Orthographic = true;
        // The size is half the view's height, so 360 covers 720 units. With the camera centred at
        // (640, 360), one unit is one pixel and the origin is the lower left corner, as in the
        // baseline's matrix.
        camera.OrthographicSize = BenchScene.Height / 2f;
        camera.NearClip = 0.1f;
        camera.Depth = depth;
        camera.Transform.Position = new Vector3(BenchScene.Width / 2f, BenchScene.Height / 2f, -10);
        return camera;
    }
}
