namespace Client.Desktop.Tests;

/// <summary>The lists demo view on the built client against the local servers: opened by a tap on the bar's
/// "Lists" and dragged 4 rows up by injected touches, as a player would.</summary>
public sealed class ListsDemoWindowTests : RoadLifetime
{
    private static readonly Color RowTint0 = new(0.86f, 0.36f, 0.30f);
    private static readonly Color RowTint1 = new(0.32f, 0.72f, 0.42f);
    private static readonly Color ListPanel = new(0.16f, 0.18f, 0.23f);
    private static readonly Color FoldFrame = new(0.22f, 0.24f, 0.30f);
    private static readonly Color FoldBody = new(0.62f, 0.86f, 0.64f);
    private static readonly Color Cell = new(0.30f, 0.62f, 0.36f);
    private static readonly Color ToolkitFrame = new(0.12f, 0.13f, 0.17f);

    private static string SampleDrag()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var file = Path.Combine(dir.FullName, "content", "demo", "lists-drag.input");
            if (File.Exists(file)) return file;
        }
        throw new FileNotFoundException("no content/demo/lists-drag.input above " + AppContext.BaseDirectory);
    }

    [Fact, Trait("Category", "Window")]
    public void The_Lists_button_opens_the_view_and_a_drag_of_four_rows_brings_row_5004_to_the_top()
    {
        // A tap on "Lists" (568 to 700 along the bar) once the bar is up, then the sample drag from frame 400.
        var input = Path.Combine(road.Folder, "lists.input");
        File.WriteAllText(input, "300 0 634 28\n301 0 634 28\n" + string.Join("\n", File.ReadAllLines(SampleDrag())) + "\n");
        var shot = Path.Combine(road.Folder, "lists.png");
        var run = road.Client(Path.Combine(road.Folder, "data"), "--frames", "900", "--input", input, "--screenshot", shot);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("LUA: demo lists shown\t", run.MsgLines);
        var image = new Screenshot(shot);
        string At(int x, int y) => image.At(x, y).ToString();
        // Rows 5,004 and 5,005 at the viewport's top (100 and 160 below the screen's top), by their tints.
        Assert.True(image.IsNear(350, 110, RowTint0, 10), "row 5,004: " + At(350, 110));
        Assert.True(image.IsNear(350, 170, RowTint1, 10), "row 5,005: " + At(350, 170));
        Assert.True(image.CountNear(40, 100, 200, 56, new Color(0.10f, 0.10f, 0.12f), 40) > 30, "row 5,004's text");
        // Just above the viewport the row that scrolled out is clipped: the list's panel shows.
        Assert.True(image.IsNear(350, 92, ListPanel, 8), "outside the clip: " + At(350, 92));
        // The open fold body inside its frame, the frame around it.
        Assert.True(image.IsNear(780, 330, FoldBody, 10), "the open body: " + At(780, 330));
        Assert.True(image.IsNear(463, 280, FoldFrame, 8), "the fold's frame: " + At(463, 280));
        // Between the list and the fold's frame the scene shows: its name line is hidden while the view covers it.
        Assert.Equal(0, image.CountNear(438, 130, 18, 80, new Color(0.97f, 0.95f, 0.85f), 80));
        // Grid cells inside the toolkit panel; below its clip region the panel's frame, no cell.
        Assert.True(image.IsNear(900, 470, Cell, 10), "the first cell: " + At(900, 470));
        Assert.True(image.IsNear(900, 704, ToolkitFrame, 10), "below the clip: " + At(900, 704));
        Assert.True(image.IsNear(900, 690, Cell, 10), "a cell cut by the clip: " + At(900, 690));
    }
}
