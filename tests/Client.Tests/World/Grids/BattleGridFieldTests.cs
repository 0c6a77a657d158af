/*
 * Checks how CBattleGridMgr loads a battle field asset and how CBattleGridField answers look-ups
 * for its grids, nodes and records. The constructor registers two stub templates, one whose
 * objects FillField builds and one with no field component. Tests then go through the manager,
 * mostly by way of Load, and query the field it holds as current. The log is shared state:
 * warnings are recorded only as lines taken through CoreFixture, so the constructor empties it
 * before a test begins and a test takes the lines again when it counts warnings.
 */
using Client.Core;
using Client.Resources;
using Client.Tests.Core;
using Client.Tests.Resources;
using Client.World;
using Tavra;

namespace Client.Tests.World;

public sealed class BattleGridFieldTests : IDisposable
{
    /// <summary>
    /// Serves as asset name and as expected object name: a loaded field's owner carries it, so node
    /// look-ups that fall back to the field are recognised by it.
    /// </summary>
    private const string FieldAsset = "obj_bf_test";
    private readonly ResourceFixture _res = new();

    public BattleGridFieldTests()
    {
        DebugConsole.IsActive = true;
        _res.Stub.Add(CResourceManager.get_asset_path(FieldAsset, ""), new StubTemplate(FieldAsset, FillField));
        _res.Stub.Add(CResourceManager.get_asset_path("obj_plain", ""), new StubTemplate("obj_plain"));
        // Drops lines logged during set-up; otherwise the test that expects an empty log after a
        // valid look-up could fail on them.
        CoreFixture.TakeFileLines();
    }

    public void Dispose()
    {
        DebugConsole.IsActive = false;
        _res.Dispose();
    }

    /// <summary>A field (the pool puts it at the origin): grid "left" with 9 nodes (node 4 empty), grid "right" with 2, a second
    /// "left" (ignored), a record without a grid, and an unset look-at target.</summary>
    private static void FillField(SceneObject root)
    {
        // The root stays inactive while records are added, because the field builds its name map
        // when it wakes. Adding them to an active root would leave them out of that map.
        root.Active = false;
        var field = root.Add<CBattleGridField>();
        field.gridFields.Add(Grid(root, "left", new Vector3(-3, 0, 0), 9, emptyAt: 4));
        field.gridFields.Add(Grid(root, "right", new Vector3(3, 0, 1), 2));
        field.gridFields.Add(Grid(root, "left", new Vector3(50, 0, 0), 1));
        field.gridFields.Add(new GridField());
        root.Active = true;
    }

    /// <summary>
    /// Builds one record whose node i stands at local x = i. The default emptyAt of -1 matches no
    /// index, so the array is full; emptyAt 4 leaves a null in slot 4 while the length stays 9.
    /// </summary>
    private static GridField Grid(SceneObject root, string name, Vector3 local, int nodes, int emptyAt = -1)
    {
        var grid = new SceneObject(name);
        grid.Transform.SetParent(root.Transform, false);
        grid.Transform.LocalPosition = local;
        var list = new Transform?[nodes];
        for (int i = 0; i < nodes; i++)
        {
            if (i == emptyAt) continue;
            var node = new SceneObject("node" + i);
            node.Transform.SetParent(grid.Transform, false);
            node.Transform.LocalPosition = new Vector3(i, 0, 0);
            list[i] = node.Transform;
        }
        return new GridField { grid = grid.Transform, gridNodes = list };
    }

    private CBattleGridField Load()
    {
        var mgr = CBattleGridMgr.getInstance();
        mgr.loadBattleGridField(FieldAsset);
        return mgr.getCurrentBattleGridField()!;
    }

    [Fact]
    public void A_field_loads_once_by_name_and_a_name_that_loads_nothing_keeps_it()
    {
        var mgr = CBattleGridMgr.getInstance();
        Assert.Same(_res.Root.Transform, mgr.Transform.Parent);
        // Holds only if the manager carries no field over from an earlier test.
        Assert.Null(mgr.getCurrentBattleGridField());
        var field = Load();
        Assert.Equal(FieldAsset, field.Owner.Name);
        Assert.Same(_res.Root.Transform, field.Transform.Parent);
        mgr.loadBattleGridField(FieldAsset);
        Assert.Same(field, mgr.getCurrentBattleGridField());
        // The same reference alone would not rule out a second copy in the scene, so the
        // components are counted too.
        Assert.Single(SceneObject.FindComponents<CBattleGridField>());
        mgr.loadBattleGridField("obj_missing");
        Assert.Same(field, mgr.getCurrentBattleGridField());
        // An asset without a field component leaves no current field; the previous one stays where it was.
        mgr.loadBattleGridField("obj_plain");
        Assert.Null(mgr.getCurrentBattleGridField());
        Assert.True(field.IsAlive());
    }

    [Fact]
    public void Grids_are_found_by_name_the_first_of_two_names_stays_and_unknown_names_give_the_field()
    {
        var field = Load();
        // Four records give two entries: the second "left" and the record without a grid are left
        // out. The x of -3 below proves the first "left" won, as the second stands at 50.
        Assert.Equal(2, field.m_dicGridFields.Count);
        Assert.Equal(new Vector3(-3, 0, 0), field.getGridPosition("left"));
        Assert.Equal(new Vector3(3, 0, 1), field.getGridPosition("right"));
        Assert.Same(field.Transform, field.getGrid("nope"));
        Assert.Same(field.Owner, field.getLookAtTarget());
        // Midpoint of (-3, 0, 0) and (3, 0, 1).
        Assert.Equal(new Vector3(0, 0, 0.5f), field.getCenterBetweenGrid("left", "right"));
        // Moving the field separates two possible answers. "left" now stands at x = 97, so
        // averaging it with the field would give 98.5; the expected 100 shows that one unknown
        // name makes the result the field's own position.
        field.Transform.Position = new Vector3(100, 0, 0);
        Assert.Equal(new Vector3(100, 0, 0), field.getCenterBetweenGrid("left", "nope"));
        // The look-at target is the field itself here: its place under the root moves.
        field.setLookAtTargetPosition(new Vector3(0, 2, 0));
        Assert.Equal(new Vector3(0, 2, 0), field.getLookAtTarget()!.Transform.Position);
    }

    /// <summary>
    /// With nine nodes, 99 is clamped to 8; wrapping would give 99 mod 9 = 0. Negative numbers
    /// count back from the end and go round again: -1 is 8, -9 is 0, -10 is 8, -18 is 0. Both 4 and
    /// -5 (9 - 5) reach the empty slot, where the field itself is returned.
    /// </summary>
    [Theory]
    [InlineData(0, "node0")]
    [InlineData(8, "node8")]
    [InlineData(99, "node8")]
    [InlineData(-1, "node8")]
    [InlineData(-9, "node0")]
    [InlineData(-10, "node8")]
    [InlineData(-18, "node0")]
    [InlineData(4, FieldAsset)]
    [InlineData(-5, FieldAsset)]
    public void A_node_index_is_clamped_at_the_end_and_wraps_from_it_when_negative(int index, string expected)
    {
        var field = Load();
        Assert.Equal(expected, field.getGridNode("left", index).Owner.Name);
    }

    [Fact]
    public void Field_records_by_position_warn_past_the_end_and_below_zero()
    {
        var field = Load();
        Assert.Same(field.gridFields[1], field.getField(1));
        Assert.Empty(CoreFixture.TakeFileLines());
        // Four records occupy positions 0 to 3, so 4 is just past the end and yields the last one,
        // while -1 yields null. Both warn, hence the two lines counted below.
        Assert.Same(field.gridFields[^1], field.getField(4));
        Assert.Null(field.getField(-1));
        Assert.Equal(2, CoreFixture.TakeFileLines().Count(l => l == "Warn: " + CBattleGridField.FieldIndexWarning));
        field.gridFields.Clear();
        // With no records left there is no last one to fall back on, so even position 0 gives
        // null.
        Assert.Null(field.getField(0));
        Assert.Same(field.Transform, field.getGridNode("nope", 0));
    }

    [Fact]
    public void A_new_grid_is_laid_out_row_by_row_round_its_centre()
    {
        var field = Load();
        var record = field.createField("made", 2, 3, 1f, 1f);
        Assert.Equal(["ng1", "ng2", "ng3", "ng4", "ng5", "ng6"], record.gridNodes.Select(n => n!.Owner.Name));
        // Two rows of three at pitch 1 put columns at x = -1, 0, 1 and rows at z = 0.5, -0.5.
        // Numbering runs along a row first, so ng6 is the last column of the second row, at (1, 0,
        // -0.5).
        Assert.Equal(new Vector3(-1, 0, 0.5f), record.gridNodes[0]!.LocalPosition);
        Assert.Equal(new Vector3(1, 0, -0.5f), record.gridNodes[5]!.LocalPosition);
        Assert.Same(field.Transform, record.grid!.Parent);
        Assert.Same(record, field.gridFields[^1]);
        // The name map is not refreshed until the field wakes again.
        Assert.Null(field.getField("made"));
        field.createNewField();
        Assert.Equal(6, field.gridFields[^1].gridNodes.Length);
        Assert.Equal(new Vector3(-0.9f, 0, 1.5f), field.gridFields[^1].gridNodes[0]!.LocalPosition);
    }
}
