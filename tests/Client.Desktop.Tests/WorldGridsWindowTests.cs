using Client.Core;
using Client.UI;
using Client.World;

namespace Client.Desktop.Tests;

/// <summary>
/// Scene 5 with only its grids part, in a real window on a virtual clock of 45 frames a second, driven by the
/// sample grids file: the drag off the UI turns the orbit camera to yaw 270, then a drag on the deployment board
/// carries cell 0's unit to cell 4. The battle grid's discs show their colours at their cells, the board shows
/// the unit over cell 4 and cell 0 empty, the small map its own marker and path dots, and the jumper flies
/// above the ground with the ring at its leg's start.
/// </summary>
[Trait("Category", "Window")]
public sealed class WorldGridsWindowTests() : WorldWindow("grids")
{
    private static bool Is(Color32 c, string colour) => colour switch
    {
        "blue" => c.B > 170 && c.R < 110 && c.G < 140,
        "green" => c.G > 170 && c.R < 110 && c.B < 120,
        "red" => c.R > 170 && c.G < 110 && c.B < 110,
        "white" => c.R > 200 && c.G > 200 && c.B > 200,
        "orange" => c.R > 170 && c.G is > 60 and < 170 && c.B < 90,
        "yellow" => c.R > 200 && c.G > 170 && c.B < 110,
        _ => false,
    };

    [Fact]
    public void The_grids_show_their_cells_the_moved_unit_the_map_and_the_jumper_over_its_ring_with_its_ribbons()
    {
        using var window = StartWorld(GridsDemo.PartName, "grids", "grids-drag.input");

        var stale = GridsDemo.Current;
        var grids = RunUntil(window, () => GridsDemo.Current is { } g && !ReferenceEquals(g, stale)
            && g.SideAAvatar?.model is not null && g.SideBAvatar?.model is not null && g.Jumper?.model is not null ? g : null,
            "the grids part with its avatars");
        var orbit = WorldDemo.Current!.Orbit!;
        var board = grids.Board!;
        RunUntil(window, () => orbit.angle_rot == 270f ? grids : null, "the orbit turned");
        RunUntil(window, () => board.getChildName(4) == GridsDemo.UnitAsset ? grids : null, "the unit moved");
        RunUntil(window, () => grids.PathDrawn ? grids : null, "the path drawn");
        var jumps = CSceneJumpPointManager.getInstance();
        // A moment high in the jump's first leg.
        RunUntil(window, () => jumps.avaMap.TryGetValue(GridsDemo.JumperId, out var j) && j.currentJumpPointIdx == 0 && j.passJumpTime is > 0.5f and < 0.8f ? grids : null,
            "the jumper high on its first leg");
        var shot = Shot(window, "grids.png");
        var camera = Camera.Main!;
        Color32 At(Camera cam, Vector3 world)
        {
            var p = Pixel(cam, world);
            return shot.At(p.X, p.Y);
        }

        // The battle grid: snapped to the nearer marker, each cell a disc of its side's colour; the avatars on
        // A[0, 1] and B[0, 1] hide their own cells.
        var grid = grids.Grid!;
        Assert.Equal(new Vector3(1.5f, 0, -2.7f), grid.Center);
        for (int k = 0; k < 9; k++)
        {
            if (k == 1) continue;
            string a = k == 0 ? "blue" : "green", b = k == 0 ? "blue" : "red";
            var ca = At(camera, grid.getAPos(k));
            var cb = At(camera, grid.getBPos(k));
            Assert.True(Is(ca, a), $"A cell {k} at {grid.getAPos(k)} is {a}: {ca}");
            Assert.True(Is(cb, b), $"B cell {k} at {grid.getBPos(k)} is {b}: {cb}");
        }
        Assert.Equal(grid.EularA, grids.SideAAvatar!.Transform.EulerAngles);
        var ground = At(camera, new Vector3(-1, 0, -5));
        var onA = At(camera, grid.getAPos(0, 1) + new Vector3(0, 1.2f, 0));
        Assert.False(Is(onA, "green") || Math.Abs(onA.G - ground.G) + Math.Abs(onA.R - ground.R) < 30, "an avatar stands on A[0, 1]: " + onA);
        // The battle field's nodes carry white discs (a walker may pass over a few).
        Assert.Equal(12, grids.NodeDiscs.Count);
        int white = grids.NodeDiscs.Count(d => Is(At(camera, d.Transform.Position), "white"));
        Assert.True(white >= 8, $"the field's nodes are white: {white} of 12");

        // The board: the unit stands over cell 4, cell 0 shows its empty tile.
        var boardCamera = grids.BoardCamera!;
        Assert.Equal(CDeploymentGrid.NoUnit, board.getChildName(0));
        Assert.Equal(GridsDemo.UnitAsset, board.getChildName(2));
        var unit = At(boardCamera, board.m_lstNode[4].Transform.Position + new Vector3(0, 0.4f, 0));
        Assert.True(Is(unit, "orange"), "the unit over cell 4: " + unit);
        var empty = At(boardCamera, board.m_lstNode[0].Transform.Position);
        Assert.False(Is(empty, "orange"), "cell 0 is empty: " + empty);
        Assert.True(empty.B > empty.R, "cell 0 shows its tile: " + empty);

        // The small map: the own marker, and the dots of the path still ahead.
        var map = grids.Map!;
        (int X, int Y) MapPixel(Transform marker)
        {
            var w = marker.Position;
            return ((int)MathF.Round(w.X), Height - 1 - (int)MathF.Round(w.Y));
        }
        var own = MapPixel(map._ownPlayer!.Transform);
        Assert.True(Is(shot.At(own.X, own.Y), "yellow"), "the own marker: " + shot.At(own.X, own.Y));
        Assert.True(own.X > Width - 300 && own.Y < 240, "the map sits at the upper right: " + own);
        var dots = map._lstPathPoint.Where(p => p.Active).Select(p => MapPixel(p.Transform)).ToList();
        Assert.NotEmpty(dots);
        Assert.True(dots.Count(d => Is(shot.At(d.X, d.Y), "white")) >= dots.Count / 2, "the path dots show");
        var icon = MapPixel(grids.Icon!.Transform);
        Assert.True(Is(shot.At(icon.X, icon.Y), "orange"), "the icon at the jump's start: " + shot.At(icon.X, icon.Y));

        // The jumper: above the ground, its body off the ground's colour; the ring at its leg's start.
        var jumper = grids.Jumper!;
        var info = jumps.avaMap[GridsDemo.JumperId];
        Assert.True(jumper.Transform.Position.Y > 0.5f, $"the jumper is up: {jumper.Transform.Position} leg {info.currentJumpPointIdx} at {info.passJumpTime} of {info.currentLine!.duration} from {info.currentLine.start_point} over {info.currentLine.control_point} to {info.currentLine.end_point} by {info.currentLine.curve}");
        var body = At(camera, jumper.Transform.Position + new Vector3(0, 0.9f, 0));
        Assert.True(Math.Abs(body.R - ground.R) + Math.Abs(body.G - ground.G) + Math.Abs(body.B - ground.B) > 40, $"the jumper's body {body} on the ground {ground}");
        var ring = Assert.Single(jumps.eff_list);
        Assert.Equal(info.currentLine!.start_point, ring.Transform.Position);
        var onRing = At(camera, ring.Transform.Position + new Vector3(0, 0, 0.6f));
        Assert.True(Is(onRing, "yellow"), "the ring at the leg's start: " + onRing);

        // A ribbon behind each hand: its newer points lie on cyan light.
        var trails = jumper.Owner.GetAllInChildren<TrailRenderer>();
        Assert.Equal(2, trails.Count);
        bool Lit(Vector3 world)
        {
            var p = ScreenPoint(camera, world);
            for (int dy = -2; dy <= 2; dy++)
                for (int dx = -2; dx <= 2; dx++)
                {
                    int x = p.X + dx, y = p.Y + dy;
                    if (x is >= 0 and < Width && y is >= 0 and < Height && shot.At(x, y) is { B: > 200, G: > 190 }) return true;
                }
            return false;
        }
        var newer = trails.SelectMany(t => Enumerable.Range(t.PointCount / 2, t.PointCount - t.PointCount / 2).Select(t.GetPoint)).ToList();
        Assert.True(newer.Count >= 4, "the trails keep points: " + newer.Count);
        int lit = newer.Count(Lit);
        Assert.True(lit * 2 >= newer.Count, $"the ribbons show: {lit} of {newer.Count} newer points lit");

        // Key G off and on: everything goes back and comes again, the board with units on cells 0 and 2.
        var demo = WorldDemo.Current!;
        demo.Switch(GridsDemo.Part);
        Assert.Null(GridsDemo.Current);
        Assert.Empty(jumps.eff_list);
        for (int i = 0; i < 5; i++) Frame(window);
        Assert.DoesNotContain(SceneObject.FindComponents<CDeploymentGrid>(), b => b.Owner.ActiveInTree);
        demo.Switch(GridsDemo.Part);
        var again = GridsDemo.Current!;
        Assert.NotSame(grids, again);
        for (int i = 0; i < 5; i++) Frame(window);
        Assert.Equal([GridsDemo.UnitAsset, CDeploymentGrid.NoUnit, GridsDemo.UnitAsset], Enumerable.Range(0, 3).Select(again.Board!.getChildName));
        Assert.True(jumps.avaMap.ContainsKey(GridsDemo.JumperId));
        Assert.True(again.Map.IsAlive() && again.Map!.lstPoint.Count == 1, "the map's icon again");
    }
}
