/*
 * Drives the small map through real canvas, input and navigation objects, checking coordinate
 * conversion, path markers, icons and taps. The constructor builds the whole widget inactive,
 * wires its fields, then activates it and binds the event root and the projection camera. Frame is
 * the one way time, touches and scene updates move on, and Tap and Walk are built on it. Path
 * tests follow a fixed order: Walk gives the navigator a path, DrawPath places markers from it,
 * and updatePath consumes them as the own marker moves. Shown reads back the markers that are
 * active.
 */
using Client.Core;
using Client.Resources;
using Client.Tests.Resources;
using Client.UI;
using Client.World;
using Tavra;
using Tavra.Canvas;
using Tavra.Widgets;

namespace Client.Tests.World;

/// <summary>
/// A map of 1200 x 1000 units on a 1920 x 1080 screen (k = 1.08, margin 312) in an overlay canvas, its button
/// covering it; the projection camera straight above a 40 x 40 ground, orthographic size 20, so the world's
/// x runs across the map and its z up it.
/// </summary>
public sealed class SmallMapTests : IDisposable
{
    private const string Icon = "ui_icon_test";
    private readonly ResourceFixture _res = new();
    private readonly InputFrame _input = new();
    private readonly CSmallMap _map;
    private readonly SceneObject _own;
    private readonly Root _root = new();

    public SmallMapTests()
    {
        // Widget camera state and the last click time are static, so both are reset to keep one
        // test's clicks from affecting the next.
        WidgetCamera.ResetState();
        CButton.IntLastClickDownTime = 0;
        Application.SetScreenSize(1920, 1080);
        // The icon stub carries a CRefreshItem, while "ui_plain" has none; AddItem needs that
        // component, so the plain one serves as its failing case.
        _res.Stub.Add(CResourceManager.get_asset_path(Icon, ""), new StubTemplate(Icon, o => o.Add<CRefreshItem>().strFileName = Icon));
        _res.Stub.Add(CResourceManager.get_asset_path("ui_plain", ""), new StubTemplate("ui_plain"));
        var canvas = new SceneObject("canvas").Add<CanvasRoot>();
        canvas.Owner.Add<CanvasHitTester>();
        new SceneObject("EventSystem").Add<CanvasEventSystem>();
        // With a height of 0.1 around y = 0, the ground's top is at 0.05, which is the height a
        // tap's ray reports.
        var ground = new SceneObject("ground").Add<BoxCollider>();
        ground.Size = new Vector3(40, 0.1f, 40);

        // Kept inactive until the button, own marker, marker template and tap target are assigned,
        // so the map does not wake with empty fields.
        var rect = new SceneObject("ui_small_map", active: false).Add<RectTransform>();
        rect.SetParent(canvas.Transform, false);
        // Anchors and pivot at zero put the map's origin at the screen's lower left, so the tap
        // coordinates in these tests are map units directly.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(1200, 1000);
        rect.AnchoredPosition = Vector2.Zero;
        var buttonRect = new SceneObject("btn").Add<RectTransform>();
        buttonRect.SetParent(rect, false);
        buttonRect.AnchorMin = buttonRect.AnchorMax = buttonRect.Pivot = Vector2.Zero;
        buttonRect.SizeDelta = new Vector2(1200, 1000);
        buttonRect.AnchoredPosition = Vector2.Zero;
        var image = buttonRect.Owner.Add<CImage>();
        var button = buttonRect.Owner.Add<CButton>();
        button.TargetGraphic = image;
        _map = rect.Owner.Add<CSmallMap>();
        _map.mapSize = new Vector2(1200, 1000);
        _map.btnCheck = button;
        _own = Child(rect, "own");
        _map._ownPlayer = _own;
        var template = Child(rect, "point_template");
        // The template stays hidden; only the markers made from it are shown.
        template.Active = false;
        _map._pathPoint = template;
        _map._goCheckTarget = Child(rect, "tap");
        rect.Owner.Active = true;
        _map.setBaseRefresh(_root);
        _map.SetCameraData(new Vector3(0, 30, 0), new Quaternion(90, 0, 0, 1), 20);
        Frame();
    }

    public void Dispose() => _res.Dispose();

    private static SceneObject Child(RectTransform parent, string name)
    {
        var child = new SceneObject(name).Add<RectTransform>();
        child.SetParent(parent, false);
        return child.Owner;
    }

    private void Frame(params Touch[] touches)
    {
        // Touches last for one frame only: the list is emptied each time, so a call without
        // arguments means no finger is down.
        _input.Touches.Clear();
        _input.Touches.AddRange(touches);
        Input.BeginFrame(_input);
        _res.Clock.Advance(0.02);
        FrameDriver.Step();
    }

    private void Tap(float x, float y)
    {
        // Clicks close after another click event are swallowed by the buttons.
        _res.Clock.Advance(1);
        Frame(new Touch(0, new Vector2(x, y), Vector2.Zero, TouchPhase.Began));
        Frame(new Touch(0, new Vector2(x, y), Vector2.Zero, TouchPhase.Ended));
    }

    /// <summary>
    /// Kept in list order, which is path order, so the first and last entries are the ends of the
    /// drawn path.
    /// </summary>
    private List<Vector2> Shown() => _map._lstPathPoint.Where(p => p.Active).Select(p => new Vector2(p.Transform.LocalPosition.X, p.Transform.LocalPosition.Y)).ToList();

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-2f, $"expected {expected}, got {actual}");

    [Fact]
    public void Screen_and_map_points_convert_with_the_height_scale_and_the_side_margin()
    {
        // The side margin comes off before scaling: (960 - 312) / 1.08 = 600 and 540 / 1.08 = 500.
        // The way back multiplies first and then adds the margin.
        Near(new Vector3(600, 500, 0), _map.ChangeCameraToMapUI(new Vector3(960, 540, 0)));
        Near(new Vector3(312, 0, 0), _map.ChangeMapUIToCamera(Vector3.Zero));
        Near(new Vector3(1200, 1000, 3), _map.ChangeCameraToMapUI(_map.ChangeMapUIToCamera(new Vector3(1200, 1000, 3))));
        // The world's centre sits at the map's centre; 10 units along x is a quarter of the 40 units the screen's height shows, in map units 250.
        Near(new Vector3(600, 500, 30), _map.ChangeWorldPointToViewPoint(Vector3.Zero));
        Near(new Vector3(850, 500, 30), _map.ChangeWorldPointToViewPoint(new Vector3(10, 0, 0)));
        // The differences are 5 and 2 and the result is 5, so this is not their sum. isReachPoint
        // does add them: 6 + 4 = 10 is not below 10, 6 + 3.9 is.
        Assert.Equal(5f, CSmallMap.getPointDistance(new Vector2(1, 1), new Vector2(-4, 3)));
        Assert.False(_map.isReachPoint(Vector2.Zero, new Vector2(6, 4)));
        Assert.True(_map.isReachPoint(Vector2.Zero, new Vector2(6, 3.9f)));
    }

    /// <summary>
    /// Spacing is 20. A length of 45 gives 0 and 20 and then the end, with no marker at 40 so close
    /// before it. A length of 12 gets only its end, and 4 gets nothing.
    /// </summary>
    [Theory]
    [InlineData(45f, new float[] { 0, 20, 45 })]
    [InlineData(12f, new float[] { 12 })]
    [InlineData(4f, new float[0])]
    [InlineData(40f, new float[] { 0, 20, 40 })]
    public void A_segment_gets_a_marker_every_spacing_and_one_at_its_end_past_the_limit(float length, float[] at)
    {
        // Drawing continues from this index, so it is set to zero to fill the list from its first
        // marker; afterwards it equals the number placed.
        _map._showIndex = 0;
        _map.drawTwoPoint(new Vector2(100, 50), new Vector2(100 + length, 50));
        Assert.Equal(at.Select(x => new Vector2(100 + x, 50)), Shown());
        Assert.Equal(at.Length, _map._showIndex);
    }

    /// <summary>The follower on the ground walking from the origin to a point 10 units away along x.</summary>
    private void Walk(float length)
    {
        var nav = CNavigationPath.getInstance();
        nav.setPos(Vector3.Zero);
        nav.setDestination(Vector3.Zero, new Vector3(length, 0, 0));
        // The path is not ready when setDestination returns, so up to five frames are run until it
        // has corners. The follower may already move in those frames.
        for (int i = 0; i < 5 && nav.GetPath().Count == 0; i++) Frame();
        Assert.NotEmpty(nav.GetPath());
    }

    [Fact]
    public void A_path_is_drawn_from_the_own_marker_and_a_shorter_redraw_reuses_its_markers()
    {
        Walk(10);
        _map.DrawPath();
        var ownAt = _own.Transform.LocalPosition;
        var navAt = _map.ChangeWorldPointToViewPoint(CNavigationPath.getInstance().Transform.Position);
        Near(new Vector3(navAt.X, navAt.Y, 0), ownAt);
        var shown = Shown();
        // The follower has set off: the first segment, from the own marker to the path's start, is too short for a marker.
        Assert.True(Vector2.Distance(new Vector2(ownAt.X, ownAt.Y), shown[0]) < 1f, shown[0].ToString());
        // _endPos must be the very point of the last marker; 10 world units at 25 map units each
        // put it at 600 + 250 = 850.
        Assert.Equal(_map._endPos, shown[^1]);
        Assert.True(Vector2.Distance(new Vector2(850, 500), _map._endPos) < 1e-3f, _map._endPos.ToString());
        Assert.Equal(0, _map._checkPointIndex);
        int made = _map._lstPathPoint.Count;
        // 250 / 20 gives twelve spaced markers, and the one at the end makes thirteen.
        Assert.True(made >= 13, "markers every 20 units over 250: " + made);

        Walk(4);
        _map.DrawPath();
        // Markers are reused, never removed: the shorter path, ending at 600 + 4 * 25 = 700, hides
        // the surplus ones and the list keeps its length.
        Assert.Equal(made, _map._lstPathPoint.Count);
        Assert.True(Vector2.Distance(new Vector2(700, 500), Shown()[^1]) < 1e-3f, Shown()[^1].ToString());
        Assert.True(_map._lstPathPoint.Count(p => !p.Active) > 0);
        _map.ClearPath();
        Assert.Empty(Shown());
        // -1 stands for no path to follow; DrawPath sets the index to 0.
        Assert.Equal(-1, _map._checkPointIndex);
    }

    [Fact]
    public void The_own_marker_consumes_what_it_reaches_and_finishes_at_the_end()
    {
        Walk(10);
        _map.DrawPath();
        int count = _map._showIndex;
        // Within reach of the third marker (at 640): it and those before go, it is tested again next time.
        _own.Transform.LocalPosition = new Vector3(636, 504, 0);
        _map.updatePath();
        // The index stays on the reached marker, number 2 counted from zero, and does not move on
        // to the next; three markers are hidden.
        Assert.Equal(2, _map._checkPointIndex);
        Assert.Equal(count - 3, Shown().Count);
        // Just out of reach (4 + 6 = 10 is not less than 10) of the next: nothing changes.
        _own.Transform.LocalPosition = new Vector3(654, 506, 0);
        // The scan now starts at the marker near 660, which is 6 away on each axis; the sum of 12
        // keeps it out of reach.
        _map._checkPointIndex = 3;
        _map.updatePath();
        Assert.Equal(3, _map._checkPointIndex);
        Assert.Equal(count - 3, Shown().Count);
        // 2 units from the end at 850. The scan looks ahead past markers that were never reached,
        // so meeting the last one finishes the path.
        _own.Transform.LocalPosition = new Vector3(848, 500, 0);
        _map.updatePath();
        Assert.Equal(-1, _map._checkPointIndex);
        Assert.Empty(Shown());
    }

    [Fact]
    public void The_scan_stops_at_the_current_path_so_hidden_markers_of_a_longer_one_stay_out_of_it()
    {
        Walk(10);
        _map.DrawPath();
        Walk(2);
        _map.DrawPath();
        int shown = _map._showIndex;
        // The long path left a hidden marker at 600 + 10 * 20 = 800, while the current one ends at
        // 650. A scan over the whole list would meet the hidden marker and consume the path.
        _own.Transform.LocalPosition = new Vector3(800, 500, 0);
        _map.updatePath();
        Assert.Equal(0, _map._checkPointIndex);
        Assert.Equal(shown, Shown().Count);
    }

    [Fact]
    public void Icons_load_by_name_sit_at_their_world_point_and_go_back_to_the_pool()
    {
        var first = _map.AddItem(Icon, new Vector3(10, 0, 0))!;
        var second = _map.AddItem(Icon, new Vector3(0, 0, 10))!;
        Assert.Same(_map.Transform, first.Transform.Parent);
        Near(new Vector3(850, 500, 0), first.Transform.LocalPosition);
        // World z runs up the map: 500 + 10 * 25 = 750. The icon's own z is 0, not the view depth
        // of 30.
        Near(new Vector3(600, 750, 0), second.Transform.LocalPosition);
        Assert.Null(_map.AddItem("ui_missing", Vector3.Zero));
        Assert.Null(_map.AddItem("ui_plain", Vector3.Zero));
        // The unusable copy was already taken from the pool, so it has to be handed back rather
        // than left on the map.
        Assert.Equal(1, _res.Pool.GetParkedCount("ui_plain"));
        // Two icons occupy 0 and 1, so 2 is the first index past the end; it and -1 are ignored.
        _map.DelItem(2);
        _map.DelItem(-1);
        Assert.Equal(2, _map.lstPoint.Count);
        _map.DelItem(0);
        // Removal closes the gap, so the second icon is now at index 0 and indexes kept by a
        // caller shift.
        Assert.Same(second, Assert.Single(_map.lstPoint));
        Assert.Equal(1, _res.Pool.GetParkedCount(Icon));
        _map.Release(true);
        Assert.Empty(_map.lstPoint);
        Assert.Equal(2, _res.Pool.GetParkedCount(Icon));
    }

    [Fact]
    public void A_tap_sends_its_map_point_and_finds_the_world_point_under_it()
    {
        _map.strCallEvent = "MAP_TAP";
        // The map lies at the screen's lower left, so the tap's point on it is (700, 540) units; as a map point that is
        // screen (1068, 583.2) of the projection camera, world (4, 0.05, 1.6) on the ground's top.
        Tap(700, 540);
        Assert.True(_map.btnCheck!.PELastClickDownPEData is not null, "pressed");
        var sent = Assert.Single(_root.Events);
        Assert.Equal("MAP_TAP", sent.Name);
        Assert.Equal("NET", sent.SendType);
        var local = Assert.IsType<Vector2>(sent.Param);
        Assert.True(Vector2.Distance(new Vector2(700, 540), local) < 0.05f, local.ToString());
        // The screen's 1080 pixels show 40 units, 27 pixels each: (1068 - 960) / 27 = 4 and (583.2
        // - 540) / 27 = 1.6.
        var world = _map.GetLastClickPos();
        Assert.True(Vector3.Distance(new Vector3(4, 0.05f, 1.6f), world) < 0.05f, world.ToString());
        Assert.Same(_map.btnCheck!.Transform, _map._goCheckTarget!.Transform.Parent);

        // Off the ground the ray meets nothing; without an event name or a binding nothing is sent.
        Tap(1150, 900);
        // Map x 1150 is world x 22, beyond the ground's edge at 20. The answer is the zero vector,
        // which looks the same as a tap at the world's origin.
        Assert.Equal(Vector3.Zero, _map.GetLastClickPos());
        _map.strCallEvent = "";
        Tap(900, 500);
        _map.strCallEvent = "MAP_TAP";
        _map.recoverObject();
        Tap(900, 500);
        // The first tap and the one off the ground were sent; the tap with an empty name and the
        // one after recoverObject were not.
        Assert.Equal(2, _root.Events.Count);
    }

    [Fact]
    public void Without_an_own_marker_the_path_starts_at_its_first_corner_and_nothing_is_consumed()
    {
        Walk(10);
        // Cleared after Walk and before drawing, so DrawPath has no own marker to start from and
        // begins at corner 0.
        _map._ownPlayer = null;
        _map.DrawPath();
        var corners = CNavigationPath.getInstance().GetPath();
        var first = _map.ChangeWorldPointToViewPoint(corners[0]);
        Assert.True(Vector2.Distance(new Vector2(first.X, first.Y), Shown()[0]) < 1e-3f, Shown()[0].ToString());
        int shown = Shown().Count;
        _map.updatePath();
        Assert.Equal(shown, Shown().Count);
        Assert.Equal(0, _map._checkPointIndex);
    }

    private sealed class Root : IWidgetEventRoot
    {
        public List<(string Name, object? Param, string SendType)> Events { get; } = new();

        /// <summary>
        /// Keeps just the name, parameter and send type; the other arguments are dropped because no
        /// test compares them.
        /// </summary>
        public void SendEvent(string eventName, Transform source, object? param, int position, string sendType, int eventType) =>
            Events.Add((eventName, param, sendType));
    }
}
