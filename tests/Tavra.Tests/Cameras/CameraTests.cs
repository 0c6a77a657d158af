/*
 * Checks how a camera maps world points to screen, viewport and clip coordinates and back, how it
 * casts rays, which layers it draws, and how the static camera lookups choose among cameras. Each
 * test builds its cameras through MakeCamera and compares the results with hand-worked numbers
 * through Near, which allows for rounding. The constructor fixes the screen at 200 x 100, and the
 * pixel values expected for cameras without a target texture rest on that size. The screen size is
 * static state on Application, so Dispose puts the defaults back before the base class tears down.
 */
using Tavra.Tests.Engine;

namespace Tavra.Tests.Cameras;

public class CameraTests : EngineTestBase
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before every one. The size
    /// gives an aspect of 2, which is why half widths below are twice the half heights.
    /// </summary>
    public CameraTests() => Application.SetScreenSize(200, 100);

    public override void Dispose()
    {
        Application.SetScreenSize(Application.DefaultScreenWidth, Application.DefaultScreenHeight);
        base.Dispose();
    }

    /// <summary>
    /// The tolerance applies to the whole distance between the points, so for screen points pixel
    /// error and depth error count together.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected:F4}, got {actual:F4}");

    /// <summary>
    /// Angles are in degrees. The transform is placed before the camera is added; a test that needs
    /// other settings changes them on the returned camera.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, string name = "Camera")
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.Rotation = Quaternion.FromEuler(euler);
        return obj.Add<Camera>();
    }

    [Theory]
    // Looking along +z from the origin, 90 degrees vertically on a 200 x 100 screen: at depth d the
    // view spans +-d up and +-2d across.
    [InlineData(0, 0, 10, 100, 50, 10)]
    [InlineData(20, 10, 10, 200, 100, 10)]
    [InlineData(-10, -5, 5, 0, 0, 5)]
    [InlineData(5, 0, 10, 125, 50, 10)]
    public void Perspective_world_to_screen_by_hand(float x, float y, float z, float sx, float sy, float depth)
    {
        Camera camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        camera.FieldOfView = 90f;
        // For (5, 0, 10) the half width at depth 10 is 20, so the point lies a quarter of the way
        // from centre to right edge: 100 + 0.25 * 100 = 125. The third component is the depth in
        // world units, which the viewport form leaves undivided.
        Near(new Vector3(sx, sy, depth), camera.WorldToScreen(new Vector3(x, y, z)));
        Near(new Vector3(sx / 200f, sy / 100f, depth), camera.WorldToViewport(new Vector3(x, y, z)));
    }

    [Fact]
    public void Turned_and_orthographic_cameras_by_hand()
    {
        // Turned a quarter about y the camera looks along +x; its right is -z.
        Camera turned = MakeCamera(Vector3.Zero, new Vector3(0, 90, 0));
        turned.FieldOfView = 90f;
        Near(new Vector3(100, 50, 10), turned.WorldToScreen(new Vector3(10, 0, 0)));
        // The point is 10 ahead and 10 to the right; with a half width of 20 at that depth it
        // lands halfway to the edge, 100 + 50 = 150.
        Near(new Vector3(150, 50, 10), turned.WorldToScreen(new Vector3(10, 0, -10)));

        // Orthographic, half height 5, aspect 2: the view is 20 x 10 world units at any depth.
        Camera flat = MakeCamera(new Vector3(0, 0, -10), Vector3.Zero, "Flat");
        flat.Orthographic = true;
        flat.OrthographicSize = 5f;
        // Depth is measured from the camera at z = -10, so z = 3 gives 13. The offset (10, 5) is
        // the full half extent and lands on the top right corner.
        Near(new Vector3(200, 100, 13), flat.WorldToScreen(new Vector3(10, 5, 3)));
        Near(new Vector3(50, 25, 10), flat.WorldToScreen(new Vector3(-5, -2.5f, 0)));
    }

    [Fact]
    public void Viewport_rect_and_target_texture_set_the_pixels_and_aspect()
    {
        Camera camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        camera.FieldOfView = 90f;
        // The right half of the screen is 100 x 100 pixels, so the aspect drops from 2 to 1.
        // Screen points include the rectangle's offset: the centre is at x = 100 + 50, and (4, 4,
        // 4) reaches the corner because half width and half height are now equal.
        camera.Viewport = new Rect(0.5f, 0f, 0.5f, 1f);
        Assert.Equal(new Rect(100, 0, 100, 100), camera.PixelRect);
        Assert.Equal(1f, camera.Aspect);
        Near(new Vector3(150, 50, 4), camera.WorldToScreen(new Vector3(0, 0, 4)));
        Near(new Vector3(200, 100, 4), camera.WorldToScreen(new Vector3(4, 4, 4)));

        // The viewport stays a fraction and is applied to the target's size instead of the
        // screen's: half of 64 gives an offset and a width of 32.
        camera.TargetTexture = new FixedTarget(64, 32);
        Assert.Equal(new Rect(32, 0, 32, 32), camera.PixelRect);

        // A viewport outside the screen is kept on it.
        camera.Viewport = new Rect(-0.5f, 0.5f, 2f, 1f);
        Assert.Equal(new Rect(0f, 0.5f, 1f, 0.5f), camera.Viewport);
    }

    /// <summary>
    /// Columns are orthographic, camera position, Euler angles and world point. Every point lies in
    /// front of its camera.
    /// </summary>
    public static TheoryData<bool, Vector3, Vector3, Vector3> RoundTrips => new()
    {
        { false, Vector3.Zero, Vector3.Zero, new Vector3(3, -2, 7) },
        { false, new Vector3(5, 10, -20), new Vector3(30, 45, 0), new Vector3(1, 2, 3) },
        { false, new Vector3(-3, 1, 2), new Vector3(10, 200, 350), new Vector3(-50, 4, -20) },
        { true, new Vector3(0, 5, -10), new Vector3(20, 0, 0), new Vector3(2, 2, 2) },
        { true, new Vector3(1, 1, 1), new Vector3(0, 270, 15), new Vector3(-8, 0, 3) },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void World_to_screen_and_back_round_trips(bool orthographic, Vector3 position, Vector3 euler, Vector3 world)
    {
        Camera camera = MakeCamera(position, euler);
        camera.Orthographic = orthographic;
        // An off-centre rectangle with unequal sides makes both the offset and the scale of the
        // viewport matter in every conversion below.
        camera.Viewport = new Rect(0.1f, 0.2f, 0.7f, 0.6f);
        Vector3 screen = camera.WorldToScreen(world);
        // The way back is possible because the screen point still carries its depth.
        Near(world, camera.ScreenToWorld(screen));
        Near(world, camera.ViewportToWorld(camera.WorldToViewport(world)));
        Near(camera.WorldToViewport(world), camera.ScreenToViewport(screen));
        // The screen point agrees with the camera's own matrices (what the backend draws with).
        Vector4 clip = camera.WorldToClip * new Vector4(world, 1f);
        Vector3 viewport = camera.WorldToViewport(world);
        // Dividing by W gives -1 to 1 across the camera's own viewport, while viewport coordinates
        // run from 0 to 1, hence v * 2 - 1; 0.75 becomes 0.5.
        Assert.Equal(viewport.X * 2f - 1f, clip.X / clip.W, 3);
        Assert.Equal(viewport.Y * 2f - 1f, clip.Y / clip.W, 3);
        // A ray through that screen point passes through the world point.
        Ray ray = camera.RayThroughScreen(screen);
        Vector3 toPoint = world - ray.Origin;
        // The dot product is the distance along the ray to the spot nearest the world point, which
        // holds only for a direction of unit length. If the ray passes through the point, that
        // spot is the point itself.
        Near(world, ray.PointAt(Vector3.Dot(toPoint, ray.Direction)), 2e-3f);
    }

    [Fact]
    public void Rays_start_on_the_near_plane()
    {
        Camera camera = MakeCamera(new Vector3(0, 0, -5), Vector3.Zero);
        camera.FieldOfView = 90f;
        camera.NearClip = 1f;
        Ray centre = camera.RayThroughScreen(new Vector2(100, 50));
        Near(new Vector3(0, 0, -4), centre.Origin);
        Near(Vector3.Forward, centre.Direction);
        Ray corner = camera.RayThroughViewport(new Vector2(1, 1));
        // One unit ahead at 90 degrees the half height is 1 and the half width 2, so the origin is
        // (2, 1) on the plane z = -5 + 1. The direction continues the line from the camera
        // position through it.
        Near(new Vector3(2, 1, -4), corner.Origin);
        Near(new Vector3(2, 1, 1).Normalized(), corner.Direction);

        camera.Orthographic = true;
        Ray flat = camera.RayThroughViewport(new Vector2(1, 1));
        // No orthographic size is set here, so (10, 5) relies on a default half height of 5. The
        // rays run parallel, so even a corner ray points straight ahead.
        Near(new Vector3(10, 5, -4), flat.Origin);
        Near(Vector3.Forward, flat.Direction);
    }

    [Fact]
    public void Culling_mask_selects_layers()
    {
        Camera camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.True(camera.DrawsLayer(0) && camera.DrawsLayer(31));
        // Shifts bind tighter than the bitwise or, so this sets bits 5 and 31. Bit 31 is the sign
        // bit, which makes the mask a negative int that must still select layer 31.
        camera.CullingMask = 1 << 5 | 1 << 31;
        Assert.True(camera.DrawsLayer(5));
        Assert.True(camera.DrawsLayer(31));
        Assert.False(camera.DrawsLayer(0));
        // Layer 32 is past the mask's last bit and is not drawn.
        Assert.False(camera.DrawsLayer(32));
    }

    [Fact]
    public void Main_camera_by_tag_and_all_cameras_by_depth()
    {
        Assert.Null(Camera.Main);
        Camera ui = MakeCamera(Vector3.Zero, Vector3.Zero, "UI");
        ui.Depth = 10;
        Camera world = MakeCamera(Vector3.Zero, Vector3.Zero, "World");
        world.Depth = -1;
        Camera effects = MakeCamera(Vector3.Zero, Vector3.Zero, "Effects");
        effects.Depth = 10;
        Camera off = MakeCamera(Vector3.Zero, Vector3.Zero, "Off");
        off.Enabled = false;

        // Lower depths come first, UI and Effects keep their creation order at the shared depth
        // 10, and the disabled camera is left out.
        Assert.Equal(["World", "UI", "Effects"], Camera.All.Select(c => c.Name));
        Assert.Null(Camera.Main);

        world.Owner.Tag = Camera.MainCameraTag;
        // The tag alone is not enough: a main camera must also be enabled and on an active object,
        // so this disabled one is passed over until it is switched on below.
        off.Owner.Tag = Camera.MainCameraTag;
        Assert.Same(world, Camera.Main);
        world.Owner.Active = false;
        Assert.Null(Camera.Main);
        off.Enabled = true;
        Assert.Same(off, Camera.Main);
        off.Owner.DestroyNow();
        Assert.Null(Camera.Main);
        // World is still missing because its object was deactivated above.
        Assert.Equal(["UI", "Effects"], Camera.All.Select(c => c.Name));
    }

    /// <summary>
    /// Supplies a size and nothing else, which is enough for the pixel rectangle.
    /// </summary>
    private sealed class FixedTarget(int width, int height) : RenderTarget
    {
        public override int Width => width;
        public override int Height => height;
    }
}
