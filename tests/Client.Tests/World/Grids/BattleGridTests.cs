/*
 * Checks the CBattleGrid singleton, which lays out two facing blocks of cells and answers position
 * look-ups by index or by row and column. Expected positions come mainly from the helpers A and B,
 * which restate the plain layout of a three-by-three grid at the origin. The grid keeps its
 * computed positions, so changing an offset, the size or the pose has no effect on look-ups until
 * updateArrayVec, resetGrid or moveToLocalGrid runs; several tests depend on that order. The scene
 * tests feed it marker objects and check which one it snaps to.
 */
using Client.Core;
using Client.Resources;
using Client.Tests.Core;
using Client.Tests.Resources;
using Client.World;
using Tavra;

namespace Client.Tests.World;

public sealed class BattleGridTests : IDisposable
{
    private readonly ResourceFixture _res = new();

    public BattleGridTests()
    {
        DebugConsole.IsActive = true;
        CoreFixture.TakeFileLines();
    }

    public void Dispose()
    {
        DebugConsole.IsActive = false;
        _res.Dispose();
    }

    /// <summary>
    /// Compares by distance, as rotated positions carry float error. Angles go through it as plain
    /// vectors too, so 0 and 360 degrees would count as different.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Row i leads away from the middle line and column j runs along x; the -1.5 centres three
    /// columns of pitch 1.5. A(2, 2) is (1.5, 0, 4.8).
    /// </summary>
    private static Vector3 A(int i, int j) => new(1.5f * j - 1.5f, 0, 1.8f + 1.5f * i);

    /// <summary>
    /// Mirrors A across the middle line in z only, so columns run the same way on both sides: B(1,
    /// 2) is (1.5, 0, -3.3).
    /// </summary>
    private static Vector3 B(int i, int j) => new(1.5f * j - 1.5f, 0, -1.8f - 1.5f * i);

    [Fact]
    public void A_fresh_grid_lays_both_sides_out_round_the_origin_under_the_root()
    {
        var grid = CBattleGrid.getInstance();
        Assert.Same(grid, CBattleGrid.getInstance());
        Assert.Same(_res.Root.Transform, grid.Transform.Parent);
        Assert.Equal(CBattleGrid.LookAtPointName, grid.LookAtPoint!.Name);
        Assert.Same(_res.Root.Transform, grid.LookAtPoint.Transform.Parent);
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                Near(A(i, j), grid.PosGroudA[i, j]);
                Near(B(i, j), grid.PosGroudB[i, j]);
            }
        // The centre points lie one unit either side of the origin, in front of the first rows at
        // 1.8, and are not the middles of the blocks. Side A stands at positive z and faces side
        // B, hence its yaw of 180.
        Near(new Vector3(0, 0, 1), grid.CenterPointA);
        Near(new Vector3(0, 0, -1), grid.CenterPointB);
        Near(new Vector3(0, 180, 0), grid.EularA);
        Near(Vector3.Zero, grid.EularB);
        Near(new Vector3(0, 0, -1), grid.ForwardA);
        Near(new Vector3(0, 0, 1), grid.ForwardB);
    }

    /// <summary>
    /// Index = row × 3 + column, so 8 is (2, 2) and 5 is (1, 2). Nine cells end at index 8, which
    /// makes 9 and -1 fall back to the first cell.
    /// </summary>
    [Theory]
    [InlineData(8, 2, 2)]
    [InlineData(5, 1, 2)]
    [InlineData(0, 0, 0)]
    [InlineData(9, 0, 0)]
    [InlineData(-1, 0, 0)]
    public void A_cell_index_counts_row_by_row_and_off_the_block_gives_the_first_cell(int index, int row, int column)
    {
        var grid = CBattleGrid.getInstance();
        Near(A(row, column), grid.getAPos(index));
        Near(B(row, column), grid.getBPos(index));
    }

    /// <summary>
    /// Row and column are checked separately. Folding (0, 3) into index 3 would give row 1, column
    /// 0, but the first cell is expected.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 1, 2)]
    [InlineData(3, 0, 0, 0)]
    [InlineData(0, 3, 0, 0)]
    [InlineData(-1, 0, 0, 0)]
    [InlineData(0, -1, 0, 0)]
    public void Cell_coordinates_off_the_block_give_the_first_cell(int px, int py, int row, int column)
    {
        var grid = CBattleGrid.getInstance();
        Near(A(row, column), grid.getAPos(px, py));
        Near(B(row, column), grid.getBPos(px, py));
    }

    [Fact]
    public void Offsets_of_one_side_shape_the_other_and_the_centring_keeps_the_plain_pitch()
    {
        var grid = CBattleGrid.getInstance();
        // These fields named for B alter side A. For cell (1, 2), x is 2 × 2 - 1.5 + 0.15 = 2.65
        // and z is 1.8 + 2.5 = 4.3. Centring still subtracts 1.5; with the widened pitch of 2 it
        // would subtract 2.
        grid.m_B_spacing_offset = 0.5f;
        grid.m_B_row_offset = 1f;
        grid.m_B_line_offset = 0.1f;
        grid.updateArrayVec();
        // A[1, 2] = h·F + 2·(1.5 + 0.5)·R + 1·(1.5 + 1)·F − 1.5·R + 1.5·1·0.1·R
        Near(new Vector3(4f - 1.5f + 0.15f, 0, 1.8f + 2.5f), grid.getAPos(1, 2));
        // Side B keeps its plain layout.
        Near(B(1, 2), grid.getBPos(1, 2));
        grid.m_A_line_offset = 0.2f;
        grid.updateArrayVec();
        // The line offset pushes side B towards negative x, opposite to side A. Row 2 moves by 1.5
        // × 2 × 0.2 = 0.6, from x = -1.5 to -2.1.
        Near(B(2, 0) - new Vector3(1.5f * 2 * 0.2f, 0, 0), grid.getBPos(2, 0));
    }

    [Fact]
    public void A_half_turn_swaps_the_sides_only_once_the_grid_is_reset()
    {
        var grid = CBattleGrid.getInstance();
        grid.setTo(Vector3.Zero, new Vector3(0, 180, 0));
        // The stored layout stays until reset; the forward vectors follow the pose at once.
        Near(A(2, 2), grid.getAPos(8));
        Near(new Vector3(0, 0, 1), grid.ForwardA);
        Near(new Vector3(0, 0, -1), grid.ForwardB);
        grid.resetGrid();
        // Rotated half a turn: side A now stands where side B stood, columns mirrored.
        Near(new Vector3(1.5f, 0, -1.8f), grid.getAPos(0, 0));
        Near(new Vector3(-1.5f, 0, -4.8f), grid.getAPos(2, 2));
        Near(new Vector3(1.5f, 0, 1.8f), grid.getBPos(0, 0));
        // The pose's 180 plus side A's own 180 makes a full turn, reported as 0.
        Near(Vector3.Zero, grid.EularA);
        Near(new Vector3(0, 180, 0), grid.EularB);
    }

    [Fact]
    public void A_new_size_remakes_the_blocks_and_a_size_below_one_keeps_the_last_layout()
    {
        var grid = CBattleGrid.getInstance();
        grid.m_fieldSize = 4;
        grid.resetGrid();
        Assert.Equal(4, grid.PosGroudA.GetLength(0));
        Assert.Equal(4, grid.PosGroudB.GetLength(1));
        // c = 1.5 × 3 × 0.5 = 2.25
        Near(new Vector3(1.5f * 3 - 2.25f, 0, 1.8f + 1.5f * 3), grid.getAPos(15));
        grid.m_fieldSize = 0;
        // The move to x = 10 makes a rebuild visible: had resetGrid recomputed anything, the last
        // cell would have shifted by 10. The unchanged position shows that the refused size stops
        // the whole layout step.
        grid.setTo(new Vector3(10, 0, 0), Vector3.Zero);
        grid.resetGrid();
        Assert.Contains(CoreFixture.TakeFileLines(), l => l.StartsWith("Warn: battle grid size 0 is below 1", StringComparison.Ordinal));
        Assert.Equal(4, grid.PosGroudA.GetLength(0));
        Near(new Vector3(1.5f * 3 - 2.25f, 0, 1.8f + 1.5f * 3), grid.getAPos(3, 3));
    }

    /// <summary>
    /// Sets the world position after parenting, so a nested marker stands at the given point
    /// whatever its parent's place.
    /// </summary>
    private static SceneObject Marker(SceneObject scene, string name, Vector3 at, float yaw)
    {
        var marker = new SceneObject(name);
        marker.Transform.SetParent(scene.Transform, false);
        marker.Transform.Position = at;
        marker.Transform.EulerAngles = new Vector3(0, yaw, 0);
        return marker;
    }

    [Fact]
    public void The_grid_snaps_to_the_nearest_marker_and_a_tie_keeps_the_earlier()
    {
        var scene = new SceneObject("sce_test");
        // Only the markers at x = 10 and x = -10 count. "BattleGrid" differs in case and the one
        // under "holder" is not a direct child; both stand one unit from the origin and would win
        // the nearest search if accepted.
        Marker(scene, "battleGrid", new Vector3(10, 0, 0), 90);
        Marker(scene, "BattleGrid", new Vector3(1, 0, 0), 0);
        var nested = Marker(scene, "holder", new Vector3(0, 0, 1), 0);
        Marker(nested, "battleGrid", new Vector3(0, 0, 1), 0);
        Marker(scene, "battleGrid", new Vector3(-10, 0, 0), 270);
        var grid = CBattleGrid.getInstance();
        grid.loadGridInScene(scene);
        Assert.Equal(2, grid.m_lstGrid.Count);

        grid.moveToLocalGrid(new Vector3(0, 0, 0));
        Near(new Vector3(10, 0, 0), grid.Center);
        // Yaw 90 turns the plain first cell (-1.5, 0, 1.8) into (1.8, 0, 1.5), then the centre
        // adds 10 to x. moveToLocalGrid therefore refreshes the stored layout itself, without
        // resetGrid. Side A's angle is 90 + 180 = 270.
        Near(new Vector3(11.8f, 0, 1.5f), grid.getAPos(0, 0));
        Near(new Vector3(0, 270, 0), grid.EularA);

        // From x = -8 the markers are 2 and 18 units away, so the later one wins once there is no
        // tie.
        grid.moveToLocalGrid(new Vector3(-8, 0, 0));
        Near(new Vector3(-10, 0, 0), grid.Center);

        // No scene leaves the list as it was; a scene without markers puts the grid at the origin.
        grid.loadGridInScene(null);
        Assert.Equal(2, grid.m_lstGrid.Count);
        grid.loadGridInScene(new SceneObject("empty"));
        grid.moveToLocalGrid(new Vector3(5, 0, 5));
        Near(Vector3.Zero, grid.Center);
        Near(A(0, 0), grid.getAPos(0));
    }

    [Fact]
    public void The_look_at_point_takes_a_height_or_a_place()
    {
        var grid = CBattleGrid.getInstance();
        // Sets all three coordinates first, so that the height call can be seen to replace y
        // alone.
        grid.setBattleAtPos(new Vector3(1, 2, 3));
        grid.setBattleAtHeight(7);
        Near(new Vector3(1, 7, 3), grid.LookAtPoint!.Transform.Position);
    }

    [Fact]
    public void The_main_work_flow_creates_the_grid_by_name()
    {
        // Registration has to come before Create, which looks the module up by its name and must
        // hand back the singleton, not a second grid.
        GridModules.Register();
        Assert.Same(CBattleGrid.getInstance(), MainWorkServices.Create(nameof(CBattleGrid)));
    }
}
