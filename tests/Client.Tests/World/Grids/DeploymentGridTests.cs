/*
 * Drives CDeploymentGrid as a player would and checks which unit stands on which cell and what is
 * reported to scripts. A world point is turned into a screen point, wrapped in a touch and handed
 * to Frame, which publishes the input and steps the frame so the board can react. Reports reach
 * RecordingScripts through the message translator, and Moves reads them back as pairs of source
 * and target cell. Other tests call the board's placing, swapping and naming methods directly.
 * Input, translator and console are global state, so Dispose resets them after each test.
 */
using Client.Core;
using Client.Script;
using Client.Tests.Core;
using Client.Tests.Resources;
using Client.Tests.UI;
using Client.World;
using Tavra;

namespace Client.Tests.World;

/// <summary>A board of six cells (two rows of three, 2 units apart) seen straight down by an orthographic
/// camera, units on cells 0 to 2, a collider "rock" that is no cell; touches injected frame by frame.</summary>
public sealed class DeploymentGridTests : IDisposable
{
    private readonly ResourceFixture _res = new();
    private readonly RecordingScripts _scripts = new();
    /// <summary>
    /// One instance is reused: Frame empties and refills its touch list, so a touch lasts a single
    /// frame unless it is passed again.
    /// </summary>
    private readonly InputFrame _input = new();
    private readonly Camera _camera;
    private readonly CDeploymentGrid _board;

    public DeploymentGridTests()
    {
        Application.SetScreenSize(800, 600);
        DebugConsole.IsActive = true;
        CMessageTranslator.getInstance().createLuaMsgDispatcher(_scripts);
        _camera = new SceneObject("board_camera").Add<Camera>();
        _camera.Orthographic = true;
        _camera.OrthographicSize = 5f;
        _camera.Transform.Position = new Vector3(0, 10, 0);
        _camera.Transform.EulerAngles = new Vector3(90, 0, 0);
        // Stays inactive until cells and units are in place, so the board wakes with its children
        // complete. Cells come first because Unit finds its cell by child position; the rock
        // follows as child 6 and does not shift them.
        var obj = new SceneObject("board", active: false);
        _board = obj.Add<CDeploymentGrid>();
        for (int i = 0; i < 6; i++) Cell(obj, "node_" + i, CellPlace(i));
        var rock = Cell(obj, "rock", new Vector3(0, 0, 3.5f));
        Assert.NotNull(rock);
        for (int i = 0; i < 3; i++) Unit("unit_" + i, i);
        obj.Active = true;
        _board.setCamera(_camera);
        // Runs one frame without touches so the board is under way before a test sends input, then
        // set-up lines are dropped from the log.
        Frame();
        CoreFixture.TakeFileLines();
    }

    public void Dispose()
    {
        CMessageTranslator.getInstance().createLuaMsgDispatcher(null);
        DebugConsole.IsActive = false;
        Input.Reset();
        _res.Dispose();
    }

    /// <summary>
    /// Cells 0 to 2 lie at z = 1 and cells 3 to 5 at z = -1, with x = -2, 0, 2 along a row. Cell 5
    /// is (2, 0, -1).
    /// </summary>
    private static Vector3 CellPlace(int i) => new(2f * (i % 3) - 2f, 0, i < 3 ? 1f : -1f);

    private static SceneObject Cell(SceneObject board, string name, Vector3 at)
    {
        var cell = new SceneObject(name);
        cell.Transform.SetParent(board.Transform, false);
        cell.Transform.LocalPosition = at;
        // At 1.5 wide on a pitch of 2, neighbouring colliders leave a gap of 0.5, so a point seen
        // from above meets one cell at most.
        cell.Add<BoxCollider>().Size = new Vector3(1.5f, 0.1f, 1.5f);
        return cell;
    }

    private SceneObject Unit(string name, int cell)
    {
        var unit = new SceneObject(name);
        unit.Transform.SetParent(_board.Transform.GetChild(cell), false);
        return unit;
    }

    /// <summary>
    /// Input has to be published and the clock advanced before the step, since the step is what
    /// lets the board read them. Called without arguments, it plays a frame with no finger down.
    /// </summary>
    private void Frame(params Touch[] touches)
    {
        _input.Touches.Clear();
        _input.Touches.AddRange(touches);
        Input.BeginFrame(_input);
        _res.Clock.Advance(0.02);
        FrameDriver.Step();
    }

    private Vector2 Screen(Vector3 world)
    {
        var s = _camera.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    private static Touch T(Vector2 at, TouchPhase phase, int finger = 0) => new(finger, at, Vector2.Zero, phase);

    /// <summary>Down on one point, three moves toward the other, up on it.</summary>
    private void Drag(Vector3 from, Vector3 to)
    {
        Frame(T(Screen(from), TouchPhase.Began));
        // Moves go to one third, two thirds and the full way, so the unit is already at the target
        // when the finger lifts there.
        for (int k = 1; k <= 3; k++) Frame(T(Screen(Vector3.Lerp(from, to, k / 3f)), TouchPhase.Moved));
        Frame(T(Screen(to), TouchPhase.Ended));
        Frame();
    }

    /// <summary>
    /// Other kinds of parameters sent to scripts are filtered out; each array left is one reported
    /// move.
    /// </summary>
    private List<int[]> Moves() => _scripts.NetParams.OfType<int[]>().ToList();

    [Theory]
    [InlineData(5, 5)]
    [InlineData(-1, -1)]
    [InlineData(-2, -1)]
    [InlineData(2, 2)]
    public void Dropping_a_unit_reports_the_move_or_sends_it_back_to_the_pool(int dropOn, int reported)
    {
        // Taken before the drag, because a unit sent to the pool can no longer be reached through
        // its cell.
        var unit = _board.m_lstNode[2].Transform.GetChild(0).Owner;
        // -1: empty ground; -2: the rock, a collider that is no cell.
        var target = dropOn switch { -1 => new Vector3(-3.5f, 0, 3.5f), -2 => new Vector3(0, 0, 3.5f), _ => CellPlace(dropOn) };
        Drag(CellPlace(2), target);
        // A drop on the starting cell is no move: nothing is sent and the unit snaps back to the
        // cell's place.
        if (dropOn == 2)
        {
            Assert.Empty(Moves());
            Assert.Equal(CellPlace(2), unit.Transform.Position);
            Assert.Equal("unit_2", _board.getChildName(2));
            return;
        }
        // Bare ground and the rock are both reported as -1, so the script cannot tell them apart.
        // The report goes out in either case, also when the unit is pooled.
        Assert.Equal([2, reported], Assert.Single(Moves()));
        Assert.Equal(["net:" + CDeploymentGrid.DefaultEventId], _scripts.Calls);
        if (reported < 0)
        {
            Assert.Equal(CDeploymentGrid.NoUnit, _board.getChildName(2));
            Assert.Equal(1, _res.Pool.GetParkedCount("unit_2"));
            Assert.Null(_board.m_grabObject);
        }
        else
        {
            // The unit stays where it was dropped, still on its cell, until the script rearranges the board.
            Assert.Equal("unit_2", _board.getChildName(2));
            // The unit keeps the dragging offset after release, so the expected place is the
            // unprojected finger position plus that offset and not the centre of the target cell.
            var dropped = _camera.ScreenToWorld(new Vector3(Screen(target).X, Screen(target).Y, 0)) + _board.offset;
            Assert.True(Vector3.Distance(dropped, unit.Transform.Position) < 1e-3f, unit.Transform.Position.ToString());
        }
        Assert.False(_board.m_bIsDrag);
    }

    [Fact]
    public void A_touch_on_an_empty_cell_or_on_nothing_starts_no_drag()
    {
        Drag(CellPlace(4), CellPlace(0));
        // Begins beyond the board: cell 3, the nearest, reaches only to x = -2.75 and z = -1.75.
        Drag(new Vector3(-3.5f, 0, -3.5f), CellPlace(0));
        Assert.Empty(_scripts.Calls);
        // An empty cell is named by the text "null", not by a null reference.
        Assert.Equal(["unit_0", "unit_1", "unit_2", "null", "null", "null"], Enumerable.Range(0, 6).Select(_board.getChildName));
    }

    [Fact]
    public void A_second_finger_neither_starts_nor_ends_a_drag()
    {
        var unit0 = _board.m_lstNode[0].Transform.GetChild(0).Owner;
        Frame(T(Screen(CellPlace(0)), TouchPhase.Began));
        Assert.Same(unit0, _board.m_grabObject);
        // Finger 1 lands on cell 1, which holds a unit, while finger 0 is dragging. Grabbed object
        // and selected index must stay with the first finger.
        Frame(T(Screen(CellPlace(3)), TouchPhase.Moved), T(Screen(CellPlace(1)), TouchPhase.Began, 1));
        Assert.Same(unit0, _board.m_grabObject);
        Assert.Equal(0, _board.select_index);
        // Finger 1 lifts over cell 1. If any lifted finger ended the drag, a move from 0 to 1
        // would be reported here; the drag lasts until finger 0 lifts over cell 3.
        Frame(T(Screen(CellPlace(3)), TouchPhase.Moved), T(Screen(CellPlace(1)), TouchPhase.Ended, 1));
        Assert.True(_board.m_bIsDrag);
        Assert.Empty(_scripts.Calls);
        Frame(T(Screen(CellPlace(3)), TouchPhase.Ended));
        Assert.Equal([0, 3], Assert.Single(Moves()));
        Assert.False(_board.m_bIsDrag);
    }

    [Fact]
    public void The_dragged_unit_follows_the_finger_with_the_offset()
    {
        var unit = _board.m_lstNode[1].Transform.GetChild(0).Owner;
        var at = Screen(new Vector3(1, 0, -3));
        Frame(T(Screen(CellPlace(1)), TouchPhase.Began));
        Frame(T(at, TouchPhase.Moved));
        // The offset is written out as numbers, which pins the board's default; reading it from
        // the board would let a changed default pass.
        var expected = _camera.ScreenToWorld(new Vector3(at.X, at.Y, 0)) + new Vector3(0, -0.25f, -2);
        Assert.True(Vector3.Distance(expected, unit.Transform.Position) < 1e-3f, unit.Transform.Position.ToString());
    }

    [Fact]
    public void Placing_taking_off_and_swapping_units_keep_one_unit_a_cell()
    {
        // Identity is judged by name: a different object named like the cell's unit is refused,
        // left without a parent, and the unit already there stays.
        var same = new SceneObject("unit_0");
        _board.setObjectInNode(same, 0);
        Assert.Null(same.Transform.Parent);
        Assert.Equal(1, _board.m_lstNode[0].Transform.ChildCount);

        var fresh = new SceneObject("unit_new");
        // Starts far away to show that placing resets the position to the cell as well as the
        // parent. The unit it replaces goes to the pool.
        fresh.Transform.Position = new Vector3(9, 9, 9);
        _board.setObjectInNode(fresh, 0);
        Assert.Equal("unit_new", _board.getChildName(0));
        Assert.Equal(CellPlace(0), fresh.Transform.Position);
        Assert.Equal(1, _res.Pool.GetParkedCount("unit_0"));

        // An empty second cell turns the swap into a plain move. The next swap has units on both
        // cells and must exchange them, positions included.
        _board.swapObjectInNode(1, 4);
        Assert.Equal(("null", "unit_1"), (_board.getChildName(1), _board.getChildName(4)));
        Assert.Equal(CellPlace(4), _board.m_lstNode[4].Transform.GetChild(0).Position);
        _board.swapObjectInNode(4, 2);
        Assert.Equal(("unit_2", "unit_1"), (_board.getChildName(4), _board.getChildName(2)));
        Assert.Equal(CellPlace(4), _board.m_lstNode[4].Transform.GetChild(0).Position);
        Assert.Equal(1, _board.m_lstNode[2].Transform.ChildCount);

        // Numbers off the board, from scripts, do nothing.
        _board.setObjectInNode(new SceneObject("unit_far"), 6);
        _board.removeObjectInNode(-1);
        _board.swapObjectInNode(2, 17);
        // Both numbers are on the board here, but cell 1 is empty. An empty first cell makes the
        // swap do nothing, so unit_new stays on cell 0.
        _board.swapObjectInNode(1, 0);
        Assert.Equal(["unit_new", "null", "unit_1", "null", "unit_2", "null"], Enumerable.Range(0, 6).Select(_board.getChildName));
        Assert.Equal(CDeploymentGrid.NoUnit, _board.getChildName(99));
        _board.removeObjectInNode(2);
        Assert.Equal(CDeploymentGrid.NoUnit, _board.getChildName(2));
        Assert.Equal(1, _res.Pool.GetParkedCount("unit_1"));
    }

    /// <summary>
    /// The part before the number must contain "node" in lower case, which rules out "cell_3" and
    /// "Node_3". Missing digits, other text, a negative number and one above the int limit of
    /// 2147483647 give -1, the same value as for no cell.
    /// </summary>
    [Theory]
    [InlineData("node_3", 3)]
    [InlineData("a_node_12", 12)]
    [InlineData("node_", -1)]
    [InlineData("node", -1)]
    [InlineData("node_x", -1)]
    [InlineData("node_-1", -1)]
    [InlineData("node_99999999999", -1)]
    [InlineData("cell_3", -1)]
    [InlineData("Node_3", -1)]
    public void A_cell_number_is_the_whole_number_after_the_last_underscore(string name, int number)
    {
        Assert.Equal(number, _board.getIndex(name));
    }

    [Fact]
    public void Cells_are_the_numbered_children_in_child_order_and_a_number_off_its_place_is_logged()
    {
        var obj = new SceneObject("board2", active: false);
        var board = obj.Add<CDeploymentGrid>();
        foreach (var name in new[] { "node_0", "rock", "node_x", "node_1", "node_2", "node_7" }) Cell(obj, name, Vector3.Zero);
        obj.Active = true;
        // Called directly, so the cell list can be checked without stepping a frame.
        board.initGrid();
        // "rock" and "node_x" have no number and are skipped, which leaves node_7 at position 3.
        // It is kept despite the mismatch and only logged, so a cell's list position and the
        // number in its name may differ.
        Assert.Equal(["node_0", "node_1", "node_2", "node_7"], board.m_lstNode.Select(n => n.Name));
        Assert.Contains("Warn: deployment cell node_7 stands at position 3", CoreFixture.TakeFileLines());
        board.setCamera(_camera);
        // A null camera is ignored and the earlier one stays in use.
        board.setCamera(null);
        Assert.Same(_camera, board.m_viewCamera);
    }
}
