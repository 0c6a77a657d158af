/*
 * Copies a walk grid's cells once, then answers path queries on the copy, so later changes to the
 * grid are not seen. A query searches from the start cell, follows the stored predecessors back,
 * puts in the exact end points and drops corners that a straight line can skip. The search arrays
 * and queue are reused between queries, so an instance can run only one at a time.
 */
using Tavra;

namespace Motion.Bench;

/// <summary>
/// The peer of the walk grid's planner: a plain A* over a copy of the same cells in flat arrays (eight
/// neighbours, no corner cutting, the octile heuristic, the standard priority queue), then the same
/// walk back and the same line-of-sight straightening, with no engine types on the way.
/// </summary>
internal sealed class PlainPlanner
{
    private readonly bool[] walkable;
    private readonly int width, depth;
    private readonly float originX, originZ, cell;
    private readonly float[] cost;
    private readonly int[] cameFrom;
    /// <summary>
    /// The stamp of the search that last wrote a cell. Cost and predecessor count only where it
    /// equals the current stamp, which saves clearing the arrays for each query.
    /// </summary>
    private readonly int[] visited;
    private int stamp;
    private readonly PriorityQueue<int, float> open = new();

    public PlainPlanner(WalkGrid grid)
    {
        width = grid.Width;
        depth = grid.Depth;
        cell = WalkGrid.CellSize;
        walkable = new bool[width * depth];
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
                walkable[z * width + x] = grid.IsWalkable(x, z);
        // The grid's origin, from its first cell's middle.
        var first = grid.CellCentre(0, 0);
        originX = first.X - cell * 0.5f;
        originZ = first.Z - cell * 0.5f;
        cost = new float[width * depth];
        cameFrom = new int[width * depth];
        visited = new int[width * depth];
    }

    /// <summary>
    /// The unsigned casts turn negative indices into huge ones, so one comparison checks both ends
    /// before the array is read.
    /// </summary>
    private bool Open(int x, int z) => (uint)x < (uint)width && (uint)z < (uint)depth && walkable[z * width + x];

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        // In cell steps, like the costs: 3 across and 2 down is 2 diagonals and 1 straight, about
        // 3.83.
        return Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz);
    }

    /// <summary>
    /// Returns true only if the goal is reached. Otherwise the corners lead to the expanded cell
    /// closest to the goal, or stay empty when either end is blocked or off the grid.
    /// </summary>
    public bool FindPath(Vector3 start, Vector3 goal, List<Vector3> corners)
    {
        corners.Clear();
        int sx = (int)MathF.Floor((start.X - originX) / cell), sz = (int)MathF.Floor((start.Z - originZ) / cell);
        int gx = (int)MathF.Floor((goal.X - originX) / cell), gz = (int)MathF.Floor((goal.Z - originZ) / cell);
        if (!Open(sx, sz) || !Open(gx, gz)) return false;
        stamp++;
        int s = sz * width + sx, g = gz * width + gx;
        open.Clear();
        cost[s] = 0;
        cameFrom[s] = -1;
        visited[s] = stamp;
        open.Enqueue(s, Heuristic(sx, sz, gx, gz));
        int nearest = s;
        float nearestH = Heuristic(sx, sz, gx, gz);
        bool reached = false;
        while (open.TryDequeue(out int i, out float priority))
        {
            int x = i % width, z = i / width;
            float h = Heuristic(x, z, gx, gz);
            // A cell is queued again when a cheaper way is found, so an older entry has a priority
            // above its present cost and is skipped; the margin absorbs rounding.
            if (priority > cost[i] + h + 1e-4f) continue;
            if (h < nearestH) { nearestH = h; nearest = i; }
            if (i == g) { reached = true; break; }
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = x + dx, nz = z + dz;
                    if (!Open(nx, nz)) continue;
                    // A diagonal step needs both cells beside it open.
                    if (dx != 0 && dz != 0 && (!Open(x + dx, z) || !Open(x, z + dz))) continue;
                    int n = nz * width + nx;
                    float c = cost[i] + (dx != 0 && dz != 0 ? 1.41421356f : 1f);
                    if (visited[n] == stamp && cost[n] <= c) continue;
                    visited[n] = stamp;
                    cost[n] = c;
                    cameFrom[n] = i;
                    open.Enqueue(n, c + Heuristic(nx, nz, gx, gz));
                }
        }
        for (int i = reached ? g : nearest; i != -1; i = cameFrom[i])
            corners.Add(new Vector3(originX + (i % width + 0.5f) * cell, 0, originZ + (i / width + 0.5f) * cell));
        corners.Reverse();
        corners[0] = new Vector3(start.X, 0, start.Z);
        if (reached)
        {
            // Start and goal share a cell, so the goal needs a corner of its own.
            if (corners.Count == 1) corners.Add(new Vector3(goal.X, 0, goal.Z));
            else corners[^1] = new Vector3(goal.X, 0, goal.Z);
        }
        Straighten(corners);
        return reached;
    }

    private bool Sight(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        // Samples lie at most a quarter cell apart; the minimum of 1 avoids dividing by zero.
        int samples = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(dx * dx + dz * dz) / (cell * 0.25f)));
        for (int i = 0; i <= samples; i++)
        {
            float t = (float)i / samples;
            float px = a.X + dx * t, pz = a.Z + dz * t;
            if (!float.IsFinite(px) || !Open((int)MathF.Floor((px - originX) / cell), (int)MathF.Floor((pz - originZ) / cell))) return false;
        }
        return true;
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
            // Tries the farthest point first and accepts the next one unchecked, so the loop
            // always advances. With 5 points where 0 sees 3 at most, 0, 3 and 4 remain.
            int to = points.Count - 1;
            while (to > from + 1 && !Sight(points[from], points[to])) to--;
            points[++kept] = points[to];
            from = to;
        }
        points.RemoveRange(kept + 1, points.Count - kept - 1);
    }
}
