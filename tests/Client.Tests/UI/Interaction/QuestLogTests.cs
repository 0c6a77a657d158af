/*
 * Checks a quest log whose entries unfold their rows and push the entries below out of the way.
 * The constructor builds the entries under the log and only then calls Init, so that the log finds
 * them. The cases open and close entries through Tap, which returns how far each entry moved, and
 * compare that with the row heights: 40, 120, 0, 80 and 40.
 */
using Client.UI;
using Tavra;
using Tavra.Widgets;

namespace Client.Tests.UI;

public sealed class QuestLogTests : IDisposable
{
    // Five folded entries 100 apart, rows 40 high: entry 1 has 3 rows (120), entry 3 has 2 (80).
    private readonly UITestHost host = new();
    private readonly CUIQuestLog log;
    private readonly List<CUIQuestLogItem> entries = new();

    public QuestLogTests()
    {
        log = new SceneObject("log").Add<CUIQuestLog>();
        int[] rows = [1, 3, 0, 2, 1];
        for (int i = 0; i < rows.Length; i++) entries.Add(Entry(i, rows[i]));
        log.Init();
        host.Frame();
    }

    public void Dispose() => host.Dispose();

    private CUIQuestLogItem Entry(int index, int rows, bool textureHeading = false)
    {
        var entry = new SceneObject("entry" + index);
        entry.Transform.SetParent(log.Transform, false);
        entry.Transform.LocalPosition = new Vector3(0, -100 * index, 0);
        if (textureHeading) entry.Add<WidgetTexture>().Height = 60;
        else entry.Add<WidgetSprite>().Height = 60;
        // Off until the log needs it to slide the entry; its end points aren't set here.
        entry.Add<PositionTween>().Enabled = false;
        var sub = new SceneObject("sub");
        sub.Transform.SetParent(entry.Transform, false);
        // A vertical scale of 0 is the folded state, and the tween below opens it to 1.
        sub.Transform.LocalScale = new Vector3(1, 0, 1);
        var fold = sub.Add<ScaleTween>();
        fold.From = new Vector3(1, 0, 1);
        fold.To = Vector3.One;
        fold.Duration = 0.2f;
        fold.Enabled = false;
        var grid = new SceneObject("grid").Add<CRynGrid>();
        grid.itemHeight = 40;
        grid.Transform.SetParent(entry.Transform, false);
        for (int r = 0; r < rows; r++)
        {
            var row = new SceneObject("row" + r);
            row.Transform.SetParent(grid.Transform, false);
            row.Add<CRefreshItem>();
        }
        var item = entry.Add<CUIQuestLogItem>();
        item.SubParent = sub.Transform;
        item.monGrid = grid;
        return item;
    }

    private float[] Tap(int index)
    {
        // Positions are taken before the tap, so the result is the movement of this tap alone:
        // negative is down, positive is up. 60 frames are 1.2 seconds, which lets the fold and
        // slide finish, and rounding removes what the tweens leave in fractions.
        var before = entries.Select(e => e.Transform.LocalPosition.Y).ToArray();
        log.OutAndBack(index);
        host.Frames(60);
        return entries.Select((e, i) => MathF.Round(e.Transform.LocalPosition.Y - before[i])).ToArray();
    }

    [Fact]
    public void Rows_hang_under_their_entry_one_pitch_apart()
    {
        var rows = entries[1].Rows;
        Assert.Equal(3, rows.Count);
        Assert.Equal(120, entries[1].GetHeight());
        // Half of the heading's height of 60, which puts the rows at its lower edge.
        Assert.Equal(new Vector3(0, -30, 0), entries[1].SubParent!.LocalPosition);
        // Rows are placed by their centres: half a row down for the first, then 40 more for each.
        Assert.Equal([-20f, -60f, -100f], rows.Select(r => r.Transform.LocalPosition.Y));
    }

    [Fact]
    public void Rows_hang_under_a_heading_drawn_as_a_plain_texture_too()
    {
        var entry = Entry(5, 2, textureHeading: true);
        // This entry is made after the log's own Init, so it has to be set up by hand.
        entry.Init();
        Assert.Equal(new Vector3(0, -30, 0), entry.SubParent!.LocalPosition);
    }

    [Fact]
    public void Opening_an_entry_slides_the_ones_below_and_opening_another_slides_by_the_difference()
    {
        Assert.Equal([0f, 0, -120, -120, -120], Tap(1));
        Assert.Equal(1, log.Open);
        Assert.Equal(1, entries[1].SubParent!.LocalScale.Y);

        // Closing entry 1 lifts everything below it by 120. Entry 4 also lies below entry 3, which
        // opens by 80, so it rises by just 40.
        Assert.Equal([0f, 0, 120, 120, 40], Tap(3));
        Assert.Equal(3, log.Open);
        Assert.Equal(0, entries[1].SubParent!.LocalScale.Y);

        Assert.Equal([0f, 0, 0, 0, 80], Tap(3));
        Assert.Equal(-1, log.Open);

        // An entry with no rows opens and closes without moving the others.
        Assert.Equal([0f, 0, 0, 0, 0], Tap(2));
        Assert.Equal([0f, 0, 0, 0, 0], Tap(2));
    }

    [Fact]
    public void Opening_an_entry_above_the_open_one_slides_by_both_heights()
    {
        Tap(3);
        // Entries 1 to 3 go down by the 40 of entry 0. Entry 4 rises by the 80 of the closing
        // entry 3 as well, which leaves 40 up.
        Assert.Equal([0f, -40, -40, -40, 40], Tap(0));
        Assert.Equal(0, log.Open);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    public void A_tap_outside_the_entries_is_refused_before_anything_moves(int index)
    {
        Tap(1);
        Assert.Throws<ArgumentOutOfRangeException>(() => log.OutAndBack(index));
        Assert.Equal(1, log.Open);
        // The tap closes entry 1 and lifts the others by its full 120, which shows that the
        // refused call left positions and open entry untouched.
        Assert.Equal([0f, 0, 120, 120, 120], Tap(1));
    }
}
