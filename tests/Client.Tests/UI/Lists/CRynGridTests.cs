/*
 * Exercises the grid that fills slots with pooled items, inserts and deletes them, centres the
 * block and switches items on and off inside a scrolling panel. The constructor registers a stub
 * template with a button inside, and the Grid helper makes a grid that loads it. Slots are counted
 * from 0 in the item list, but the position carried by an item's button counts from 1. Several
 * tests put empty entries straight into the item list to check that the grid copes with them.
 */
using Client.Core;
using Client.Tests.Resources;
using Client.UI;
using Tavra;
using Tavra.Widgets;

namespace Client.Tests.UI.Lists;

public sealed class CRynGridTests : IDisposable
{
    private readonly ListFixture f = new();

    public CRynGridTests() =>
        f.R.Stub.Add(GlobalPath.GetAssetPath("ui_cell", "ui"), new StubTemplate("ui_cell", copy =>
        {
            copy.Add<WidgetSprite>();
            copy.Add<CRefreshItem>().strFileName = "ui_cell";
            var button = new SceneObject("button");
            button.Transform.SetParent(copy.Transform, false);
            button.Add<CUIButton>();
        }));

    public void Dispose() => f.Dispose();

    private CRynGrid Grid(Action<CRynGrid>? setUp = null)
    {
        // The holder stays off until the template name and the test's own settings are in place,
        // so the grid starts with them.
        var holder = new SceneObject("grid", active: false);
        var grid = holder.Add<CRynGrid>();
        grid.m_sItemFileName = "cell";
        setUp?.Invoke(grid);
        holder.Active = true;
        f.Frames(1);
        return grid;
    }

    /// <summary>
    /// Inactive children are searched too, because the grid may have switched the item off.
    /// </summary>
    private static int Pos(SceneObject? item) => item!.GetInChildren<CUIButton>(includeInactive: true)!.pos;

    [Theory]
    [InlineData("cell", "ui_cell")]
    [InlineData("ui_cell", "ui_cell")]
    [InlineData("my_ui_cell", "ui_my_ui_cell")]
    public void The_template_loads_from_its_name_with_the_ui_prefix(string name, string loadName)
    {
        var grid = Grid(g => g.m_sItemFileName = name);
        // The prefix is left out only when the name begins with it: my_ui_cell merely contains it
        // and still gets one.
        Assert.Equal(loadName, grid.LoadName);
    }

    // 12 items of 100 x 60 with gaps 10 across and 20 down, centred on (400, 300) from (7, 9, 3).
    [Theory]
    [InlineData(true, CENTER_TYPE.CENTER, EExtendType.ExtendType_Row, 180f, 220f)]      // 5 columns, 3 rows
    [InlineData(true, CENTER_TYPE.LEFT_RIGHT, EExtendType.ExtendType_Row, 180f, 9f)]
    [InlineData(true, CENTER_TYPE.UP_DOWN, EExtendType.ExtendType_Row, 7f, 220f)]
    [InlineData(true, CENTER_TYPE.CENTER, EExtendType.ExtendType_Column, 290f, 140f)]   // 3 columns, 5 rows
    [InlineData(false, CENTER_TYPE.CENTER, EExtendType.ExtendType_Row, 7f, 9f)]
    public void Centring_places_the_block_middle_on_the_centre_along_the_chosen_axes(bool isCenter, CENTER_TYPE type, EExtendType extend, float x, float y)
    {
        var grid = Grid(g =>
        {
            g.m_nItemHeight = 60;
            // Despite its name this is the gap between rows: the step down is 60 + 20 = 80, while
            // the step across stays 100 + 10 = 110.
            g.m_nSpaceColumn = 20;
            g.m_eExtendType = extend;
            g.isCenter = isCenter;
            g._centerType = type;
            g.centerPlace = new Vector2(400, 300);
        });
        grid.addItemCountEnd(12);
        grid.Transform.LocalPosition = new Vector3(7, 9, 3);
        grid.center();
        // Half the distance between the first and last slot is taken off the centre: 400 - 2 x 110
        // = 180 and 300 - 1 x 80 = 220 for 5 columns and 3 rows. An axis that isn't chosen keeps
        // its 7 or 9, and z keeps its 3.
        Assert.Equal(new Vector3(x, y, 3), grid.Transform.LocalPosition);
    }

    [Fact]
    public void Slots_lie_in_rows_and_their_buttons_carry_the_position()
    {
        var grid = Grid();
        grid.addItemCountEnd(8);
        var item = grid.getItemByIndex(7)!;
        // Index 7 in rows of five is column 2 of row 1, and rows run downwards.
        Assert.Equal(new Vector3(220, -110, 0), item.Transform.LocalPosition);
        Assert.Equal(8, Pos(item));
        Assert.Equal("grid_7", item.Name);
        Assert.Null(grid.getItemByIndex(8));
    }

    [Fact]
    public void Inserting_renumbers_the_items_moved_up_and_deleting_moves_them_back_but_keeps_their_numbers()
    {
        var grid = Grid();
        grid.addItemCountEnd(3);
        var old = grid.lstItems.ToList();
        grid.addItemIndex(0);
        Assert.Equal([2, 3, 4], old.Select(Pos));
        grid.delItemIndex(0);
        Assert.Equal(old, grid.lstItems);
        Assert.Equal([0f, 110f, 220f], old.Select(o => o!.Transform.LocalPosition.X));
        // Deleting moves the items back to their slots but leaves the button numbers of the
        // insertion, so after a deletion the numbers no longer match the slots.
        Assert.Equal([2, 3, 4], old.Select(Pos));
        Assert.Throws<ArgumentOutOfRangeException>(() => grid.addItemIndex(5));
        Assert.Equal(3, grid.lstItems.Count);
    }

    [Theory]
    [InlineData(5, 2, 2)]
    [InlineData(5, 7, 7)]
    public void A_count_adds_or_deletes_at_the_end(int start, int target, int count)
    {
        var grid = Grid();
        grid.addItemCountEnd(start);
        grid.addToCount(target);
        // The target is the final count, not the number to add.
        Assert.Equal(count, grid.lstItems.Count);
    }

    [Fact]
    public void The_background_takes_the_block_with_its_margins()
    {
        var back = new SceneObject("back").Add<WidgetSprite>();
        var grid = Grid(g =>
        {
            g.widgetBack = back;
            g.backDistance = new Vector2(20, 10);
        });
        grid.addItemCountEnd(12);
        grid.updateBackSize();
        // Gaps count only between items: 5 x 100 + 4 x 10 + 2 x 20 = 580 across, 3 x 100 + 2 x 10
        // + 2 x 10 = 340 down.
        Assert.Equal((580, 340), (back.Width, back.Height));
        // Unlike the background, this height counts the gap after the last row as well.
        Assert.Equal(3 * 110 + 20, grid.getShowHeight());
    }

    [Fact]
    public void Clearing_releases_every_item_even_behind_an_empty_entry()
    {
        var grid = Grid();
        grid.addItemCountEnd(3);
        grid.lstItems.Insert(0, null);
        grid.clearItems();
        Assert.Empty(grid.lstItems);
        // The empty entry at the front must not end the loop early, or the three items behind it
        // would stay in use.
        Assert.Equal(3, f.R.Pool.GetParkedCount("ui_cell"));
    }

    [Fact]
    public void Inserting_moves_empty_entries_up_too_so_no_item_sits_in_two_slots()
    {
        var grid = Grid();
        grid.addItemCountEnd(2);
        grid.lstItems.Insert(1, null);
        var last = grid.lstItems[2];
        grid.addItemIndex(0);
        // The list was item, empty, item. The new item pushes all three entries up by one, the
        // empty one included.
        Assert.Null(grid.lstItems[2]);
        Assert.Same(last, grid.lstItems[3]);
        // Distinct counts the empty entry as one value, so four means that no item is listed
        // twice.
        Assert.Equal(4, grid.lstItems.Distinct().Count());
    }

    [Fact]
    public void The_centre_report_carries_the_position_of_the_item()
    {
        var grid = Grid(g => g.m_strCenterEvent = "CENTRED");
        var sent = new List<object?>();
        grid.setBaseRefresh(new Root(sent));
        grid.addItemCountEnd(4);
        grid.onCenter(grid.getItemByIndex(2)!);
        grid.onCenter(new SceneObject("stranger"));
        // Index 2 is reported as position 3, and an object that isn't in the grid sends nothing.
        Assert.Equal([3], sent);
    }

    [Fact]
    public void Inside_a_scrolling_panel_only_the_first_page_is_on_after_a_reset_and_passes_test_a_window()
    {
        var panelObject = new SceneObject("panel", active: false);
        var panel = panelObject.Add<CUIPanel>();
        panel.Clipping = PanelClipping.Clip;
        panel.ClipRegion = new Rect(-50, -500, 500, 500);
        var scroll = panelObject.Add<CUIScrollView>();
        scroll.Movement = ScrollMovement.Vertical;
        panelObject.Active = true;
        var holder = new SceneObject("grid", active: false);
        holder.Transform.SetParent(panelObject.Transform, false);
        var grid = holder.Add<CRynGrid>();
        grid.m_sItemFileName = "cell";
        grid.parentPanel = panel;
        holder.Active = true;
        f.Frames(1);
        // Once active under the panel, the grid is listed with the scroll view, through which
        // ResetPosition can reach it.
        Assert.Same(grid, Assert.Single(scroll.lstGrid!));
        grid.addItemCountEnd(100);
        grid.showCountSizeList();
        Assert.Equal(Enumerable.Range(0, 100).Select(i => i <= 28), grid.lstItems.Select(i => i!.Active));
        // After this call the end index is the last item switched on, 28.
        Assert.Equal((0, 28), (grid.ShowStartIndex, grid.ShowEndIndex));
        grid.updateShowList();
        // 500 high plus 100 each side: rows 0 to 5 (y 0 to -550) lie in it.
        Assert.Equal(30, grid.ShowingList.Count);
        // Six rows of five are items 0 to 29, so after this pass the end index is one past the
        // last item shown, unlike after showCountSizeList.
        Assert.Equal((0, 30), (grid.ShowStartIndex, grid.ShowEndIndex));
        Assert.False(grid.getItemByIndex(40)!.Active);
        scroll.Movement = ScrollMovement.Unrestricted;
        grid.updateShowList();
        // With free movement there is no window to keep along one axis, and the start index falls
        // back to its marker for none.
        Assert.Equal(NoStart, grid.ShowStartIndex);
        panelObject.Active = false;
        scroll.ResetPosition(true, null);
        // Active reads true while the panel is off, so it is the item's own switch that the reset
        // turns on.
        Assert.True(grid.getItemByIndex(5)!.Active);
    }

    private const int NoStart = CRynGrid.NoShowStart;

    private sealed class Root(List<object?> sent) : IWidgetEventRoot
    {
        public void SendEvent(string eventName, Transform source, object? param, int position, string sendType, int eventType) => sent.Add(param);
    }
}
