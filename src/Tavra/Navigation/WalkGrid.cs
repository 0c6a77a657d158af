namespace Tavra;

/// <summary>
/// The ground walk agents plan on: square cells of <see cref="CellSize"/> over the non-trigger box colliders
/// of the loaded scenes. A cell is walkable where an upward face lies within <see cref="ClimbHeight"/> of the
/// floor under it and no taller box stands there (boxes wholly above <see cref="Clearance"/> do not count);
/// the walkable area is then shrunk by <see cref="AgentRadius"/> so an agent's middle can go anywhere on it.
/// <see cref="Current"/> is baked again on first use after a scene loads, or on <see cref="Rebake"/>.
/// </summary>
public sealed class WalkGrid
{
    public const float CellSize = 0.25f;
    public const float ClimbHeight = 0.4f;
    public const float Clearance = 2f;

    // The most cells a bake makes, so one vast collider cannot eat the memory.
    private const int MaxCells = 4_000_000;

    private static WalkGrid? current;
    private static bool dirty = true;

    static WalkGrid() => Reset();

    private readonly float originX, originZ;
    private readonly bool[] walkable;
    private readonly float[] heights;

    /// <summary>The agent radius the walkable area is shrunk by (it takes effect at the next bake).</summary>
    public static float AgentRadius { get; set; } = 0.5f;

    /// <summary>The grid of the loaded scenes, baked when first asked for after a change.</summary>
    public static WalkGrid Current
    {
        get
        {
            if (dirty || current is null)
            {
                current = Bake(AgentRadius);
                dirty = false;
            }
            return current;
        }
    }

    /// <summary>Bakes the grid again at its next use (colliders were added, moved or removed).</summary>
    public static void Rebake() => dirty = true;

    /// <summary>Forgets the grid; the engine calls it when it starts afresh.</summary>
    public static void Reset()
    {
        current = null;
        dirty = true;
        AgentRadius = 0.5f;
        // A new scene bakes its own grid at its first use; the last scene's (tens of megabytes for a large
        // ground) is let go at once rather than held until then.
        Scenes.Loaded += _ =>
        {
            dirty = true;
            current = null;
        };
    }

    public int Width { get; }

    public int Depth { get; }

    private WalkGrid(float originX, float originZ, int width, int depth)
    {
        this.originX = originX;
        this.originZ = originZ;
        Width = width;
        Depth = depth;
        walkable = new bool[width * depth];
        heights = new float[width * depth];
    }

    /// <summary>Bakes a grid from the colliders there are now, shrunk by <paramref name="agentRadius"/>.</summary>
    public static WalkGrid Bake(float agentRadius)
    {
        var boxes = new List<Bounds>();
        foreach (Collider collider in LiveComponents<Collider>.Items)
            if (!collider.IsTrigger && collider is BoxCollider box)
            {
                Bounds b = box.WorldBounds;
                if (float.IsFinite(b.Min.X) && float.IsFinite(b.Max.X) && float.IsFinite(b.Min.Z) && float.IsFinite(b.Max.Z)) boxes.Add(b);
            }
        if (boxes.Count == 0) return new WalkGrid(0, 0, 0, 0);
        Bounds all = boxes[0];
        foreach (Bounds b in boxes) all.Encapsulate(b);
        int width = Math.Max(1, (int)MathF.Ceiling(all.Size.X / CellSize));
        int depth = Math.Max(1, (int)MathF.Ceiling(all.Size.Z / CellSize));
        if ((long)width * depth > MaxCells)
        {
            EngineLog.Warning($"WalkGrid: the colliders span {width} x {depth} cells, more than {MaxCells}; nothing is walkable");
            return new WalkGrid(0, 0, 0, 0);
        }
        var grid = new WalkGrid(all.Min.X, all.Min.Z, width, depth);
        grid.Fill(boxes);
        grid.Shrink(agentRadius);
        return grid;
    }

    private void Fill(List<Bounds> boxes)
    {
        for (int z = 0; z < Depth; z++)
            for (int x = 0; x < Width; x++)
            {
                float cx = originX + (x + 0.5f) * CellSize, cz = originZ + (z + 0.5f) * CellSize;
                float floor = float.PositiveInfinity;
                foreach (Bounds b in boxes)
                    if (Covers(b, cx, cz)) floor = MathF.Min(floor, b.Max.Y);
                if (float.IsPositiveInfinity(floor)) continue;
                float height = floor;
                bool blocked = false;
                foreach (Bounds b in boxes)
                {
                    if (!Covers(b, cx, cz) || b.Min.Y >= floor + Clearance) continue;
                    if (b.Max.Y > floor + ClimbHeight) blocked = true;
                    else height = MathF.Max(height, b.Max.Y);
                }
                int i = z * Width + x;
                walkable[i] = !blocked;
                heights[i] = height;
            }
    }

    private static bool Covers(Bounds b, float x, float z) => b.Min.X <= x && x <= b.Max.X && b.Min.Z <= z && z <= b.Max.Z;

    // Cells nearer than the radius to an unwalkable cell or the grid's edge are given up.
    private void Shrink(float radius)
    {
        if (!(radius > 0)) return;
        int reach = (int)MathF.Ceiling(radius / CellSize);
        float limit = radius + CellSize * 0.5f;
        var open = (bool[])walkable.Clone();
        for (int z = 0; z < Depth; z++)
            for (int x = 0; x < Width; x++)
            {
                if (!open[z * Width + x]) continue;
                for (int dz = -reach; dz <= reach && walkable[z * Width + x]; dz++)
                    for (int dx = -reach; dx <= reach; dx++)
                    {
                        if (MathF.Sqrt(dx * dx + dz * dz) * CellSize >= limit) continue;
                        int nx = x + dx, nz = z + dz;
                        if (nx < 0 || nz < 0 || nx >= Width || nz >= Depth || !open[nz * Width + nx])
                        {
                            walkable[z * Width + x] = false;
                            break;
                        }
                    }
            }
    }

    /// <summary>The cell holding a world point, or false off the grid.</summary>
    public bool TryCell(Vector3 point, out int x, out int z)
    {
        x = (int)MathF.Floor((point.X - originX) / CellSize);
        z = (int)MathF.Floor((point.Z - originZ) / CellSize);
        return float.IsFinite(point.X) && float.IsFinite(point.Z) && x >= 0 && z >= 0 && x < Width && z < Depth;
    }

    public bool IsWalkable(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth && walkable[z * Width + x];

    /// <summary>True when a world point lies on a walkable cell.</summary>
    public bool IsWalkable(Vector3 point) => TryCell(point, out int x, out int z) && walkable[z * Width + x];

    /// <summary>The ground height of a cell.</summary>
    public float HeightAt(int x, int z) => heights[z * Width + x];

    /// <summary>The middle of a cell at its ground height.</summary>
    public Vector3 CellCentre(int x, int z) =>
        new(originX + (x + 0.5f) * CellSize, heights[z * Width + x], originZ + (z + 0.5f) * CellSize);

    /// <summary>
    /// The point on the grid nearest a world point, at ground height: the point itself on a walkable cell,
    /// else the middle of the nearest walkable cell within <paramref name="maxDistance"/>. False when there is none.
    /// </summary>
    public bool Snap(Vector3 point, float maxDistance, out Vector3 snapped)
    {
        snapped = point;
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Z) || Width == 0) return false;
        int x = (int)MathF.Floor((point.X - originX) / CellSize), z = (int)MathF.Floor((point.Z - originZ) / CellSize);
        if (IsWalkable(x, z))
        {
            snapped = new Vector3(point.X, heights[z * Width + x], point.Z);
            return true;
        }
        int reach = (int)MathF.Ceiling(maxDistance / CellSize);
        float best = float.PositiveInfinity;
        for (int dz = -reach; dz <= reach; dz++)
            for (int dx = -reach; dx <= reach; dx++)
            {
                if (!IsWalkable(x + dx, z + dz)) continue;
                Vector3 centre = CellCentre(x + dx, z + dz);
                float d = (centre.X - point.X) * (centre.X - point.X) + (centre.Z - point.Z) * (centre.Z - point.Z);
                if (d < best && d <= maxDistance * maxDistance)
                {
                    best = d;
                    snapped = centre;
                }
            }
        return !float.IsPositiveInfinity(best);
    }

    /// <summary>True when the straight line between two points crosses only walkable cells.</summary>
    public bool LineOfSight(Vector3 from, Vector3 to)
    {
        float dx = to.X - from.X, dz = to.Z - from.Z;
        int samples = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(dx * dx + dz * dz) / (CellSize * 0.25f)));
        for (int i = 0; i <= samples; i++)
        {
            float t = (float)i / samples;
            if (!IsWalkable(new Vector3(from.X + dx * t, 0, from.Z + dz * t))) return false;
        }
        return true;
    }

    // The planner's working arrays, kept between plans so a plan does not allocate.
    private float[]? cost;
    private int[]? cameFrom;
    private int[]? visitedStamp;
    private int stamp;
    private readonly PriorityQueue<int, float> open = new();

    /// <summary>
    /// Plans from one point to another and fills <paramref name="corners"/> (start first) with the turning
    /// points. When the goal cannot be reached the path ends at the reached cell nearest it and the result is
    /// false (a partial path). Both points must be on walkable cells (see <see cref="Snap"/>).
    /// </summary>
    public bool FindPath(Vector3 start, Vector3 goal, List<Vector3> corners)
    {
        corners.Clear();
        if (!TryCell(start, out int sx, out int sz) || !TryCell(goal, out int gx, out int gz)) return false;
        int cells = Width * Depth;
        if (cost is null || cost.Length != cells)
        {
            cost = new float[cells];
            cameFrom = new int[cells];
            visitedStamp = new int[cells];
            stamp = 0;
        }
        stamp++;
        int startIndex = sz * Width + sx, goalIndex = gz * Width + gx;
        open.Clear();
        cost[startIndex] = 0;
        cameFrom![startIndex] = -1;
        visitedStamp![startIndex] = stamp;
        open.Enqueue(startIndex, Heuristic(sx, sz, gx, gz));
        int nearest = startIndex;
        float nearestDistance = Heuristic(sx, sz, gx, gz);
        bool reached = false;
        while (open.TryDequeue(out int index, out float priority))
        {
            int x = index % Width, z = index / Width;
            if (priority > cost[index] + Heuristic(x, z, gx, gz) + 1e-4f) continue; // a stale entry
            float h = Heuristic(x, z, gx, gz);
            if (h < nearestDistance) { nearestDistance = h; nearest = index; }
            if (index == goalIndex) { reached = true; break; }
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = x + dx, nz = z + dz;
                    if (!IsWalkable(nx, nz)) continue;
                    // No cutting a corner past a blocked cell.
                    if (dx != 0 && dz != 0 && (!IsWalkable(x + dx, z) || !IsWalkable(x, z + dz))) continue;
                    int next = nz * Width + nx;
                    float step = dx != 0 && dz != 0 ? 1.41421356f : 1f;
                    float nextCost = cost[index] + step;
                    if (visitedStamp[next] == stamp && cost[next] <= nextCost) continue;
                    visitedStamp[next] = stamp;
                    cost[next] = nextCost;
                    cameFrom[next] = index;
                    open.Enqueue(next, nextCost + Heuristic(nx, nz, gx, gz));
                }
        }
        int end = reached ? goalIndex : nearest;
        // Walk back from the end, then keep only the points where the line of sight breaks.
        for (int i = end; i != -1; i = cameFrom[i]) corners.Add(CellCentre(i % Width, i / Width));
        corners.Reverse();
        corners[0] = new Vector3(start.X, HeightAt(sx, sz), start.Z);
        if (reached)
        {
            var exact = new Vector3(goal.X, HeightAt(gx, gz), goal.Z);
            if (corners.Count == 1) corners.Add(exact);
            else corners[^1] = exact;
        }
        Straighten(corners);
        return reached;
    }

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        return Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz);
    }

    private void Straighten(List<Vector3> points)
    {
        if (points.Count <= 2)
        {
            if (points.Count == 2 && points[0] == points[1]) points.RemoveAt(1);
            return;
        }
        int kept = 0, from = 0;
        while (from < points.Count - 1)
        {
            int to = points.Count - 1;
            while (to > from + 1 && !LineOfSight(points[from], points[to])) to--;
            points[++kept] = points[to];
            from = to;
        }
        points.RemoveRange(kept + 1, points.Count - kept - 1);
    }
}
