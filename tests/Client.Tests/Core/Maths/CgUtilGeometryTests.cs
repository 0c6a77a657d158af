/*
 * Checks the geometry helpers of `CgUtil`: curves, visibility on screen, sectors and strips,
 * polygon overlap, and shapes built on the ground plane y = 0. It also covers `CMathX.GetUIPos`,
 * which needs the same camera setup. The constructor resets the engine, captures its log and fixes
 * the screen at 200 x 100 pixels, and `Dispose` undoes this after each test. The expected pixel
 * values depend on that screen size and on the camera from `MainCamera`. Many cases sit exactly on
 * a border, since the helpers differ in whether a border belongs to the shape.
 */
using Client.Core;
using Tavra;

namespace Client.Tests.Helpers;

public class CgUtilGeometryTests : IDisposable
{
    private readonly StringWriter engineOutput = new();
    private readonly List<string> engineErrors = [];

    /// <summary>
    /// xUnit creates a new instance for each test, so every test starts with a reset engine, an
    /// empty error list and no scene objects from the test before.
    /// </summary>
    public CgUtilGeometryTests()
    {
        Engine.Reset(new VirtualTimeSource());
        EngineLog.Output = engineOutput;
        // Only messages of kind `Error` are collected. The rectangle test counts them.
        EngineLog.Hook = (text, _, kind) => { if (kind == LogKind.Error) engineErrors.Add(text); };
        Application.SetScreenSize(200, 100);
    }

    public void Dispose()
    {
        Engine.Reset();
        // The screen size is static state, so the defaults are put back for tests of other
        // classes.
        Application.SetScreenSize(Application.DefaultScreenWidth, Application.DefaultScreenHeight);
        GC.SuppressFinalize(this);
    }

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected:F5}, got {actual:F5}");

    /// <summary>
    /// Makes an object turned only about the vertical axis: yaw 0 faces +z and yaw 90 faces +x.
    /// </summary>
    private static SceneObject Placed(Vector3 position, float yaw)
    {
        var obj = new SceneObject("placed");
        obj.Transform.Position = position;
        obj.Transform.Rotation = Quaternion.FromEuler(0f, yaw, 0f);
        return obj;
    }

    // ---- curves ----

    [Fact]
    public void Quadratic_curves_pass_their_ends_and_lean_to_the_control_point()
    {
        Assert.Equal(0.5f, CgUtil.ToCurve(0f, 1f, 0f, 0.5f));
        Vector3 s = V(0, 0, 0), c = V(5, 10, 0), e = V(10, 0, 4);
        AssertNear(s, CgUtil.Vec3LineToCurve(s, c, e, 0f));
        AssertNear(e, CgUtil.Vec3LineToCurve(s, c, e, 1f));
        // At t = 0.5 the weights are 0.25, 0.5 and 0.25 for start, control and end: x = 0 + 2.5 +
        // 2.5 = 5, y = 0.5 * 10 = 5 and z = 0.25 * 4 = 1.
        AssertNear(V(5, 5, 1), CgUtil.Vec3LineToCurve(s, c, e, 0.5f));
        // At t = 2 the weights become 1, -4 and 4, which gives x = -20 + 40 = 20 and y = -40.
        AssertNear(V(20, -40, 16), CgUtil.Vec3LineToCurve(s, c, e, 2f)); // not clamped
    }

    [Fact]
    public void Vector_blends_clamp_per_component()
    {
        AssertNear(V(10, 20, 30), CgUtil.LerpVe3(V(0, 0, 0), V(10, 20, 30), 1.5f));
        AssertNear(V(5, 10, 15), CgUtil.LerpVe3(V(0, 0, 0), V(10, 20, 30), 0.5f));
        // x lies halfway, y = 7 is past its range of 0 to 2 and is held at 1, and z has an empty
        // range from 3 to 3, which gives 0 instead of a division by zero.
        AssertNear(V(0.5f, 1f, 0f), CgUtil.InverseLerpVe3(V(0, 0, 3), V(10, 2, 3), V(5, 7, 9)));
        AssertNear(V(0f, 0f, 0f), CgUtil.InverseLerpVe3(V(0, 0, 0), V(10, 2, 4), V(-5, -1, 0)));
    }

    [Fact]
    public void Splines_run_from_the_second_to_the_second_last_point()
    {
        // Five points give two spline segments, from the second to the third and from the third to
        // the fourth, so t = 0.5 falls on the third. The outer points are not reached.
        Vector3[] pts = [V(-1, 0, 0), V(0, 0, 0), V(1, 1, 0), V(2, 0, 0), V(3, 5, 0)];
        AssertNear(pts[1], CgUtil.Interp(pts, 0f));
        AssertNear(pts[2], CgUtil.Interp(pts, 0.5f));
        AssertNear(pts[3], CgUtil.Interp(pts, 1f));
        // Four points are the minimum for one segment, and a negative t is refused rather than
        // clamped.
        Assert.Throws<ArgumentOutOfRangeException>(() => CgUtil.Interp([V(0, 0, 0), V(1, 0, 0), V(2, 0, 0)], 0.5f));
        Assert.Throws<ArgumentOutOfRangeException>(() => CgUtil.Interp(pts, -0.5f));
    }

    [Fact]
    public void A_curved_path_of_two_points_is_the_evenly_spaced_line()
    {
        Vector3[] points = CgUtil.CurvePath([V(0, 0, 0), V(10, 0, 0)]);
        // The path has 20 steps per input point plus the starting point: 2 * 20 + 1 = 41. The
        // distance of 10 is thus split into 40 steps of 0.25.
        Assert.Equal(41, points.Length);
        for (int i = 0; i < points.Length; i++) AssertNear(V(i * 0.25f, 0, 0), points[i]);
        Assert.Throws<ArgumentOutOfRangeException>(() => CgUtil.CurvePath([V(0, 0, 0)]));
    }

    [Fact]
    public void A_closed_curved_path_closes_smoothly()
    {
        // Repeating the first corner as the last is what marks the path as closed.
        Vector3[] square = [V(0, 0, 0), V(10, 0, 0), V(10, 0, 10), V(0, 0, 10), V(0, 0, 0)];
        Vector3[] points = CgUtil.CurvePath(square);
        Assert.Equal(101, points.Length);
        AssertNear(square[0], points[0]);
        AssertNear(square[0], points[^1]);
        // 5 * 20 + 1 = 101 points, so index 50 is the middle of four segments and falls on the
        // third corner.
        AssertNear(square[2], points[50]);
        // Both ends follow the one tangent through the closing corner, from the last corner to the second.
        Vector3 tangent = square[1] - square[3];
        // The first step is a short chord and only approximates the tangent, hence the margin of 5
        // degrees.
        Assert.True(Vector3.Angle(points[1] - points[0], tangent) < 5f);
        Assert.True(Vector3.Angle(points[^1] - points[^2], tangent) < 5f);
    }

    [Fact]
    public void Circle_points_lie_on_the_ground()
    {
        // The angle runs from +x towards +z: 90 degrees at radius 2 adds 2 to z. The centre's
        // height of 5 is dropped and the result lies at y = 0.
        AssertNear(V(1, 0, 3), CgUtil.GetCirclePos(V(1, 5, 1), 2f, 90f));
        AssertNear(V(3, 0, 1), CgUtil.GetCirclePos(V(1, 5, 1), 2f, 0f));
    }

    // ---- screen tests on the camera model ----

    private static Camera MainCamera()
    {
        // The tag is what makes this camera `Camera.Main`, which `InCamera` and `GetUIPos` look up
        // themselves.
        var obj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = obj.Add<Camera>();
        camera.FieldOfView = 90f; // at depth 10 the 200 x 100 screen spans x -20..20, y -10..10
        return camera;
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(19.9f, 9.9f, true)]
    [InlineData(20f, 0f, false)]   // on the right edge
    [InlineData(0f, -10f, false)]  // on the bottom edge
    [InlineData(-25f, 0f, false)]
    public void InCamera_takes_the_screen_strictly(float x, float y, bool expected)
    {
        MainCamera();
        Assert.Equal(expected, CgUtil.InCamera(V(x, y, 10)));
    }

    [Fact]
    public void Without_a_main_camera_nothing_is_on_screen()
    {
        // This relies on the engine reset in the constructor, because a main camera left from
        // another test would see the point.
        Assert.False(CgUtil.InCamera(V(0, 0, 10)));
    }

    /// <summary>
    /// At depth 10 one world unit is 5 pixels, so x = 25 is (25 + 20) * 5 = 225 px, 25 past the
    /// right edge. The margin is inclusive, and with offset 0 the screen corner itself counts,
    /// unlike in `InCamera`.
    /// </summary>
    [Theory]
    [InlineData(20f, 10f, 0f, true)]    // the corner itself
    [InlineData(25f, 0f, 25f, true)]    // 225 px: within 25 px of margin
    [InlineData(25f, 0f, 20f, false)]
    [InlineData(0f, -13f, 20f, true)]   // -15 px
    [InlineData(0f, -13f, 10f, false)]
    public void IsInCamera_widens_the_screen_by_the_offset(float x, float y, float offset, bool expected)
    {
        Camera camera = MainCamera();
        Assert.Equal(expected, CgUtil.IsInCamera(V(x, y, 10), camera, offset));
    }

    [Fact]
    public void IsInCamera_without_a_camera_is_false()
    {
        Assert.False(CgUtil.IsInCamera(V(0, 0, 10), null, 100f));
        Camera gone = MainCamera();
        // The variable still holds a reference after the object is destroyed, so this covers a
        // destroyed camera separately from a null one.
        gone.Owner.DestroyNow();
        Assert.False(CgUtil.IsInCamera(V(0, 0, 10), gone, 100f));
    }

    [Fact]
    public void The_interface_position_covers_the_world_point_on_screen()
    {
        MainCamera();
        var uiObject = new SceneObject("UI Camera");
        uiObject.Transform.Position = V(1000, 0, -5);
        var ui = uiObject.Add<Camera>();
        ui.Orthographic = true;
        ui.OrthographicSize = 1f; // 4 x 2 world units over the whole screen

        Vector3 world = V(10, 5, 10);             // 150 px, 75 px, depth 10 under the main camera
        Vector3 uiPos = CMathX.GetUIPos(ui, world);
        // The point is 50 px right of the screen centre and 25 px above it. The interface camera
        // shows 0.02 units per pixel, which gives offsets of 1 and 0.5 from x = 1000 and y = 0.
        // The depth of 10 is kept: -5 + 10 = 5.
        AssertNear(V(1001, 0.5f, 5), uiPos);
        // The actual requirement is that both cameras project their point to the same pixels and
        // depth.
        AssertNear(MainCameraScreen(world), ui.WorldToScreen(uiPos));
        Assert.Throws<ArgumentNullException>(() => CMathX.GetUIPos(null!, world));
    }

    private static Vector3 MainCameraScreen(Vector3 world) => Camera.Main!.WorldToScreen(world);

    [Fact]
    public void The_interface_position_needs_a_main_camera()
    {
        // This camera has no main camera tag, so there is nothing to project the world point with.
        var ui = new SceneObject("UI Camera").Add<Camera>();
        Assert.Throws<InvalidOperationException>(() => CMathX.GetUIPos(ui, V(0, 0, 0)));
    }

    // ---- distances, sectors and strips ----

    [Theory]
    [InlineData(0.29f, true, true)]
    [InlineData(0.3f, false, true)]
    [InlineData(0.31f, false, false)]
    public void Point_and_circle_borders(float distance, bool inPoint, bool inCircleOfPoint3)
    {
        Vector3 center = V(0, 0, 0);
        // The offset is purely vertical, which shows that both tests measure in three dimensions.
        // `InPoint` has a fixed radius of 0.3 and excludes its border, while `InCircle` includes
        // it.
        Vector3 pos = V(0, distance, 0);
        Assert.Equal(inPoint, CgUtil.InPoint(center, pos));
        Assert.Equal(inCircleOfPoint3, CgUtil.InCircle(center, pos, 0.3f));
    }

    [Fact]
    public void The_object_sector_takes_angle_as_half_opening_the_vector_sector_as_full()
    {
        SceneObject caster = Placed(V(0, 7, 0), 0f); // facing +z
        float r = 5f;
        // A point 4 units out and 40 degrees from +z. A half opening of 45 contains it. A full
        // opening of 45 reaches only 22.5 degrees to each side and misses it, and a full opening
        // of 90 contains it again.
        Vector3 at40 = V(MathF.Sin(40f * MathUtil.DegToRad), 0, MathF.Cos(40f * MathUtil.DegToRad)) * 4f;
        Assert.True(CgUtil.InSector(caster, at40, r, 45f));
        Assert.False(CgUtil.InSector(at40, V(0, 7, 0), V(0, 0, 1), r, 45f));
        Assert.True(CgUtil.InSector(at40, V(0, 7, 0), V(0, 0, 1), r, 90f));

        Assert.True(CgUtil.InSector(caster, V(0, -30, 5), r, 10f));    // height ignored, radius inclusive
        Assert.False(CgUtil.InSector(caster, V(0, 0, 5.01f), r, 10f));
        Assert.False(CgUtil.InSector(caster, V(0, 0, -1), r, 170f));    // behind
        SceneObject turned = Placed(V(0, 0, 0), 90f);                   // facing +x
        Assert.True(CgUtil.InSector(turned, V(3, 0, 0.1f), r, 10f));
    }

    /// <summary>
    /// The direction (1, 3, 0) is flattened to +x, and (10, 0, 10) lies 45 degrees off it. A full
    /// opening of 90 just includes that, 89 does not. The far point is almost opposite, so only the
    /// full circle of 360 takes it in.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 10f, 90f, true)]
    [InlineData(10f, 0f, 10f, 89f, false)]
    [InlineData(-100f, 5f, 1f, 180f, false)]
    [InlineData(-100f, 5f, 1f, 360f, true)]
    public void Direction_cones_ignore_distance_and_height(float x, float y, float z, float angle, bool expected)
    {
        Assert.Equal(expected, CgUtil.InDir(V(x, y, z), V(0, 0, 0), V(1, 3, 0), angle));
    }

    /// <summary>
    /// The width argument 1 is the reach to each side of the centre line, so z = 0.99 is inside and
    /// 1.01 outside. Start and goal both belong to the strip, but nothing before or beyond them
    /// does.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.5f, true)]
    [InlineData(5f, 0.99f, true)]
    [InlineData(5f, 1.01f, false)]
    [InlineData(10f, 0f, true)]
    [InlineData(0f, 0f, true)]
    [InlineData(5f, 2f, false)]
    [InlineData(-1f, 0f, false)]
    [InlineData(11f, 0f, false)]
    public void Strips_reach_from_the_start_to_the_goal(float x, float z, bool expected)
    {
        Assert.Equal(expected, CgUtil.IsInArea(V(0, 0, 0), V(10, 0, 0), 1f, V(x, 0, z)));
    }

    // ---- cross products, rectangles, triangles ----

    [Fact]
    public void Cross_products_on_the_plane()
    {
        // The last two numbers are the common origin and the result is x1 * y2 - x2 * y1: here 0 *
        // 0 - 1 * 1 = -1. Swapping the two points flips the sign.
        Assert.Equal(-1f, CgUtil.Multiply(0f, 1f, 1f, 0f, 0f, 0f));
        Assert.Equal(1f, CgUtil.Multiply(1f, 0f, 0f, 1f, 0f, 0f));
        // `mult` is the same product on x and z, so the heights 9 and -9 must not matter.
        Assert.Equal(-1.0, CgUtil.mult(V(0, 9, 1), V(1, -9, 0), V(0, 0, 0)));
    }

    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(0f, 1f, true)]   // on an edge
    [InlineData(2f, 3f, true)]   // on a corner
    [InlineData(2.01f, 1f, false)]
    [InlineData(1f, -0.01f, false)]
    public void Quadrilaterals_take_their_edges_as_inside(float x, float z, bool expected)
    {
        // The corners are passed in order around the outline. The point's height of 50 shows that
        // only x and z are compared.
        Assert.Equal(expected, CgUtil.IsinRect(V(x, 50, z), V(0, 0, 0), V(0, 0, 3), V(2, 0, 3), V(2, 0, 0)));
    }

    [Fact]
    public void Object_rectangles_reach_forward_and_to_both_sides_and_log_their_corners()
    {
        SceneObject caster = Placed(V(10, 0, 0), 90f); // facing +x, right is -z
        Assert.True(CgUtil.InRect(caster, V(13, 0, 1.5f), 2f, 4f));
        // The point lies on a corner of the rectangle: 4 forward to x = 14 and 2 sideways to z =
        // -2. The width argument therefore reaches that far to each side, and borders are
        // included.
        Assert.True(CgUtil.InRect(caster, V(14, 0, -2f), 2f, 4f));
        Assert.False(CgUtil.InRect(caster, V(9, 0, 0), 2f, 4f));
        Assert.False(CgUtil.InRect(caster, V(12, 0, 2.5f), 2f, 4f));
        // Each call logs its corners as one error whether or not the point is inside, so four
        // calls give four entries.
        Assert.Equal(4, engineErrors.Count);
        Assert.StartsWith("vert", engineErrors[0]);
        // This is the near corner on the caster's left, which faces +z when looking along +x.
        Assert.Contains("(10.00, 0.00, 2.00)", engineErrors[0]);
        Assert.Throws<ArgumentNullException>(() => CgUtil.InRect(null!, V(0, 0, 0), 1f, 1f));
    }

    [Theory]
    [InlineData(0.25f, 0f, 0.25f, true)]
    [InlineData(0.5f, 0f, 0.5f, true)]   // on the long edge
    [InlineData(0f, 0f, 0f, true)]       // a corner
    [InlineData(0.6f, 0f, 0.6f, false)]
    [InlineData(-0.1f, 0f, 0.5f, false)]
    [InlineData(0.25f, 0.5f, 0.25f, true)]  // above the triangle: projected onto its plane
    public void Triangles_contain_their_edges(float x, float y, float z, bool expected)
    {
        Vector3[] triangle = [V(0, 0, 0), V(1, 0, 0), V(0, 0, 1)];
        // The array form and the form with three points must give the same answer.
        Assert.Equal(expected, CgUtil.PointinTriangle(triangle, V(x, y, z)));
        Assert.Equal(expected, CgUtil.PointinTriangle(triangle[0], triangle[1], triangle[2], V(x, y, z)));
    }

    [Fact]
    public void Triangles_need_three_points()
    {
        // Short arrays are refused with an exception, not treated as an empty shape.
        Assert.Throws<ArgumentOutOfRangeException>(() => CgUtil.PointinTriangle([V(0, 0, 0), V(1, 0, 0)], V(0, 0, 0)));
        Vector3[] full = [V(0, 0, 0), V(1, 0, 0), V(0, 0, 1)];
        Assert.Throws<ArgumentOutOfRangeException>(() => CgUtil.TwoAngleCovert(full, [V(0, 0, 0)]));
    }

    /// <summary>
    /// Touching ends and shared stretches count as crossings. The parallel pair and the last pair
    /// have overlapping extents without meeting, so comparing bounding boxes alone would not be
    /// enough. In the last row the second segment would have to go on to (1, 1) to hit the first.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 2f, 0f, 1f, -1f, 1f, 1f, true)]    // a cross
    [InlineData(0f, 0f, 1f, 0f, 2f, 0f, 3f, 0f, false)]    // apart on one line
    [InlineData(0f, 0f, 1f, 0f, 1f, 0f, 1f, 5f, true)]     // meeting at an end point
    [InlineData(0f, 0f, 2f, 2f, 0f, 1f, 1f, 2f, false)]    // parallel, extents overlapping
    [InlineData(0f, 0f, 2f, 0f, 1f, 0f, 3f, 0f, true)]     // overlapping on one line
    [InlineData(0f, 0f, 2f, 2f, 2f, 0f, 1.1f, 0.9f, false)] // stops short of the other
    public void Segment_crossings_on_the_ground(float ax, float az, float bx, float bz,
        float cx, float cz, float dx, float dz, bool expected)
    {
        // The end points have different heights on purpose, because only x and z may matter. The
        // swapped call checks that the answer does not depend on the order of the segments.
        Assert.Equal(expected, CgUtil.intersect(V(ax, 3, az), V(bx, -3, bz), V(cx, 0, cz), V(dx, 9, dz)));
        Assert.Equal(expected, CgUtil.intersect(V(cx, 0, cz), V(dx, 9, dz), V(ax, 3, az), V(bx, -3, bz)));
    }

    [Fact]
    public void Areas_overlap_by_contained_corners_or_crossing_edges()
    {
        List<Vector3> big = [V(0, 0, 0), V(10, 0, 0), V(10, 0, 10), V(0, 0, 10)];
        // This triangle lies wholly inside the square without crossing an edge, so only the test
        // for contained corners can find it. Both argument orders are tried, since the containing
        // area may be either one.
        List<Vector3> small = [V(4, 0, 4), V(6, 0, 4), V(6, 0, 6)];
        List<Vector3> away = [V(20, 0, 20), V(30, 0, 20), V(20, 0, 30)];
        // A star of David: neither triangle holds a corner of the other, but their edges cross.
        List<Vector3> up = [V(0, 0, 0), V(6, 0, 0), V(3, 0, 5.196f)];
        List<Vector3> down = [V(0, 0, 3.464f), V(6, 0, 3.464f), V(3, 0, -1.732f)];

        Assert.True(Covered(big, small));
        Assert.True(Covered(small, big));
        Assert.False(Covered(big, away));
        Assert.True(Covered(up, down));
        Assert.True(CgUtil.TwoAngleCovert([.. up], [.. down]));
        Assert.False(CgUtil.TwoAngleCovert([.. big.Take(3)], [.. away]));
    }

    /// <summary>
    /// An area is passed twice, as the triangles of its fan and as its list of corners, and the two
    /// must describe the same outline.
    /// </summary>
    private static bool Covered(List<Vector3> a, List<Vector3> b) =>
        CgUtil.IsAreaCovered(CgUtil.GetAngles(a), a, CgUtil.GetAngles(b), b);

    // ---- constructions ----

    [Fact]
    public void Box_corners_follow_the_object_but_not_the_centre_offset()
    {
        var obj = new SceneObject("box");
        obj.Transform.Position = V(10, 0, 0);
        obj.Transform.Rotation = Quaternion.FromEuler(0f, 90f, 0f);
        obj.Transform.LocalScale = V(2, 2, 2);
        var box = obj.Add<BoxCollider>();
        box.Size = V(1, 2, 4);
        // A large centre offset that must not show up in the corners: the expected values are
        // built around the object's position alone.
        box.Center = V(100, 100, 100);

        Vector3[] corners = CgUtil.GetBoxColliderPoint(box);
        Assert.Equal(8, corners.Length);
        // Local (+0.5, +1, +2) scaled by 2 is (1, 2, 4); a quarter turn about y takes x to -z and z to x.
        AssertNear(V(14, 2, -1), corners[0]);
        AssertNear(V(6, 2, -1), corners[1]);
        AssertNear(V(6, -2, -1), corners[2]);
        AssertNear(V(14, -2, -1), corners[3]);
        // The order of the corners is part of the result. The first four share the local +x side,
        // and the next four repeat the same sequence on the -x side.
        AssertNear(V(14, 2, 1), corners[4]);
        AssertNear(V(6, -2, 1), corners[6]);
        Assert.Throws<ArgumentNullException>(() => CgUtil.GetBoxColliderPoint(null!));
    }

    [Fact]
    public void Segments_meet_the_ground_where_they_cross_it()
    {
        // The height goes from 2 to -2, so the ground is met halfway, at (2, 0, 4).
        Assert.True(CgUtil.GetGroundPoint(V(0, 2, 0), V(4, -2, 8), out Vector3 crossing));
        AssertNear(V(2, 0, 4), crossing);
        // An end that already lies on the ground counts as the meeting point and is returned as it
        // is.
        Assert.True(CgUtil.GetGroundPoint(V(1, 0, 1), V(5, 3, 5), out Vector3 start));
        AssertNear(V(1, 0, 1), start);
        Assert.True(CgUtil.GetGroundPoint(V(1, 3, 1), V(5, 0, 5), out Vector3 end));
        AssertNear(V(5, 0, 5), end);
        Assert.False(CgUtil.GetGroundPoint(V(1, 3, 1), V(5, 0.1f, 5), out Vector3 none));
        // Without a crossing the out value is the zero vector, which is also a valid ground point,
        // so callers have to check the returned bool.
        AssertNear(V(0, 0, 0), none);
        Assert.False(CgUtil.GetGroundPoint(V(1, -3, 1), V(5, -1, 5), out _));
    }

    /// <summary>
    /// Corners of a box with the collider's default size, which reaches 0.5 from its centre on each
    /// axis.
    /// </summary>
    private static Vector3[] UnitBox(float centreY)
    {
        var obj = new SceneObject("box");
        obj.Transform.Position = V(0, centreY, 0);
        return CgUtil.GetBoxColliderPoint(obj.Add<BoxCollider>());
    }

    [Fact]
    public void Box_ground_points()
    {
        Assert.Empty(CgUtil.GetGroundPoints(UnitBox(3f)));

        List<Vector3> centred = CgUtil.GetGroundPoints(UnitBox(0f));
        // With the box centred on the ground only its four upright edges cross y = 0, one point
        // each, and the list keeps the order of those edges.
        Vector3[] expected = [V(0.5f, 0, 0.5f), V(0.5f, 0, -0.5f), V(-0.5f, 0, 0.5f), V(-0.5f, 0, -0.5f)];
        Assert.Equal(expected.Length, centred.Count);
        for (int i = 0; i < expected.Length; i++) AssertNear(expected[i], centred[i]);

        // Resting on the ground: every edge that touches it gives a point, its first corner on the ground.
        List<Vector3> resting = CgUtil.GetGroundPoints(UnitBox(0.5f));
        // Four bottom edges and four upright edges touch the ground, so the four ground corners
        // yield eight points and duplicates stay in the list.
        Assert.Equal(8, resting.Count);
        Assert.All(resting, p => Assert.Equal(0f, p.Y, 5));

        Assert.Throws<ArgumentOutOfRangeException>(() => CgUtil.GetGroundPoints(new Vector3[7]));
    }

    /// <summary>
    /// Half the absolute cross product on x and z, so neither the winding of the triangle nor its
    /// height affects the area.
    /// </summary>
    private static float GroundArea(Vector3[] t) =>
        MathF.Abs((t[1].X - t[0].X) * (t[2].Z - t[0].Z) - (t[2].X - t[0].X) * (t[1].Z - t[0].Z)) / 2f;

    [Fact]
    public void Fans_cover_a_convex_polygon_from_its_first_point()
    {
        Assert.Empty(CgUtil.GetAngles([V(0, 0, 0), V(1, 0, 0)]));
        Assert.Single(CgUtil.GetAngles([V(0, 0, 0), V(1, 0, 0), V(0, 0, 1)]));

        List<Vector3> square = [V(0, 0, 0), V(1, 0, 0), V(1, 0, 1), V(0, 0, 1)];
        List<Vector3[]> two = CgUtil.GetAngles(square);
        Assert.Equal(2, two.Count);
        Assert.All(two, t => Assert.Equal(square[0], t[0]));
        // The triangle areas must add up to the area of the square. Overlapping triangles would
        // make the sum too large.
        Assert.Equal(1f, two.Sum(GroundArea), 5);

        // A regular hexagon listed out of order around its first corner still gives a fan without overlaps.
        var hexagon = Enumerable.Range(0, 6)
            .Select(i => V(MathF.Cos(i * MathF.PI / 3f), 0, MathF.Sin(i * MathF.PI / 3f))).ToList();
        // The first corner stays in front because it is the centre of the fan, and only the others
        // are shuffled. `GetAngles` therefore has to sort them around it.
        List<Vector3> shuffled = [hexagon[0], hexagon[3], hexagon[1], hexagon[5], hexagon[2], hexagon[4]];
        List<Vector3[]> fan = CgUtil.GetAngles(shuffled);
        Assert.Equal(4, fan.Count);
        // A regular hexagon with side 1 has the area 3 * sqrt(3) / 2, about 2.598, and its six
        // corners give 6 - 2 = 4 triangles.
        Assert.Equal(3f * MathF.Sqrt(3f) / 2f, fan.Sum(GroundArea), 4);
    }

    [Fact]
    public void Rectangle_corners_along_a_direction()
    {
        // A vertical direction has no part on the ground, so no rectangle can be laid along it.
        Assert.Empty(CgUtil.GetRectPoints(V(0, 0, 0), V(0, 5, 0), 3f, 2f));

        // Length 3 and a full width of 2 put the corners 1 to each side, the near pair first and
        // then the far pair. This differs from `InRect`, where the width is the reach per side.
        // The start's height of 7 is dropped.
        AssertCorners([V(-1, 0, 0), V(1, 0, 0), V(-1, 0, 3), V(1, 0, 3)],
            CgUtil.GetRectPoints(V(0, 7, 0), V(0, 0, 1), 3f, 2f));
        // The direction is 2 long but the rectangle still ends 3 away, at x = 2, so only its
        // heading is used.
        AssertCorners([V(5, 0, -1), V(5, 0, 1), V(2, 0, -1), V(2, 0, 1)],
            CgUtil.GetRectPoints(V(5, 0, 0), V(-2, 0, 0), 3f, 2f));
        float s = MathF.Sqrt(0.5f);
        // Here the near and far pairs each begin with the right-hand corner, while both cases
        // above begin with the left. Callers therefore cannot rely on a fixed side order.
        AssertCorners([V(s, 0, -s), V(-s, 0, s), V(s + 2 * s, 0, -s + 2 * s), V(-s + 2 * s, 0, s + 2 * s)],
            CgUtil.GetRectPoints(V(0, 0, 0), V(1, 4, 1), 2f, 2f));
    }

    /// <summary>
    /// Corners are compared index by index, so a change in their order fails the test as well.
    /// </summary>
    private static void AssertCorners(Vector3[] expected, List<Vector3> actual)
    {
        Assert.Equal(expected.Length, actual.Count);
        for (int i = 0; i < expected.Length; i++) AssertNear(expected[i], actual[i]);
    }
}
