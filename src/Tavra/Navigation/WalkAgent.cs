namespace Tavra;

/// <summary>
/// Walks its object over the <see cref="WalkGrid"/>: a destination is snapped to the grid, planned in the
/// next frame (<see cref="PathPending"/> until then) into path corners, and walked each frame at
/// <see cref="Speed"/>, gaining speed by <see cref="Acceleration"/> and turning toward the way it goes at
/// <see cref="AngularSpeed"/>. It stops at the last corner or on <see cref="Stop"/>. When the destination
/// cannot be reached the path ends at the nearest reachable point, and that becomes the destination.
/// </summary>
public sealed class WalkAgent : Component
{
    // Farthest a destination off the walkable area is pulled onto it.
    private const float SnapDistance = 2f;

    private readonly List<Vector3> corners = [];
    private int nextCorner;
    private float currentSpeed;
    private bool hasRequest;
    private Vector3 requested;

    public float Speed { get; set; } = 3.5f;

    public float Acceleration { get; set; } = 8;

    /// <summary>Degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120;

    public float Height { get; set; } = 2;

    public float Radius { get; set; } = 0.5f;

    /// <summary>How far the object stands above the ground it walks.</summary>
    public float BaseOffset { get; set; }

    /// <summary>The destination as planned: snapped to the grid, or the end of a partial path.</summary>
    public Vector3 Destination { get; private set; }

    /// <summary>True from a new destination until the path is planned in the next frame.</summary>
    public bool PathPending => hasRequest;

    /// <summary>True while a planned path is being walked.</summary>
    public bool HasPath => nextCorner < corners.Count;

    /// <summary>True when the last plan could not reach the asked destination.</summary>
    public bool IsPathPartial { get; private set; }

    /// <summary>The corners of the current path, its start first.</summary>
    public IReadOnlyList<Vector3> Corners => corners;

    /// <summary>Where the agent stands (its object follows it).</summary>
    public Vector3 NextPosition => Transform.Position;

    /// <summary>The current walking speed.</summary>
    public float CurrentSpeed => currentSpeed;

    /// <summary>
    /// Asks for a path to <paramref name="destination"/>; planned in the next frame. A destination that is not
    /// finite is refused with a warning. One off the grid gives the agent's own place.
    /// </summary>
    public bool SetDestination(Vector3 destination)
    {
        if (!Finite(destination))
        {
            EngineLog.Warning($"WalkAgent.SetDestination: {destination} is not finite; refused");
            return false;
        }
        WalkGrid grid = WalkGrid.Current;
        Vector3 own = Ground(Transform.Position);
        Destination = grid.Snap(destination, SnapDistance, out Vector3 snapped) ? snapped : own;
        requested = Destination;
        hasRequest = true;
        return true;
    }

    /// <summary>Stops at once: the path and the speed are dropped.</summary>
    public void Stop()
    {
        hasRequest = false;
        corners.Clear();
        nextCorner = 0;
        currentSpeed = 0;
    }

    /// <summary>Places the agent on the grid at (or nearest) a point and stops it. Refuses a point that is not finite.</summary>
    public bool Warp(Vector3 position)
    {
        if (!Finite(position))
        {
            EngineLog.Warning($"WalkAgent.Warp: {position} is not finite; refused");
            return false;
        }
        Stop();
        Vector3 placed = WalkGrid.Current.Snap(position, SnapDistance, out Vector3 snapped) ? snapped : position - Vector3.Up * BaseOffset;
        Transform.Position = placed + Vector3.Up * BaseOffset;
        Destination = placed;
        return true;
    }

    protected override void OnFrame()
    {
        if (hasRequest) Plan();
        if (HasPath) Walk(Time.Delta);
    }

    private void Plan()
    {
        hasRequest = false;
        WalkGrid grid = WalkGrid.Current;
        Vector3 start = Ground(Transform.Position);
        nextCorner = 0;
        if (!grid.IsWalkable(start) && grid.Snap(start, SnapDistance, out Vector3 onGrid)) start = onGrid;
        if (grid.IsWalkable(start) && grid.IsWalkable(requested))
        {
            IsPathPartial = !grid.FindPath(start, requested, corners);
            if (corners.Count > 0) Destination = corners[^1];
        }
        else
        {
            // Nothing to plan on: the path is the way straight there.
            corners.Clear();
            corners.Add(start);
            corners.Add(requested);
            IsPathPartial = false;
        }
        nextCorner = corners.Count > 1 ? 1 : corners.Count;
    }

    private void Walk(float delta)
    {
        if (!(delta > 0)) return;
        currentSpeed = MathUtil.MoveToward(currentSpeed, MathF.Max(0, Speed), MathF.Max(0, Acceleration) * delta);
        float budget = currentSpeed * delta;
        Vector3 position = Transform.Position - Vector3.Up * BaseOffset;
        Vector3 heading = Vector3.Zero;
        while (nextCorner < corners.Count)
        {
            Vector3 target = corners[nextCorner];
            Vector3 toTarget = target - position;
            float distance = toTarget.Length;
            if (distance > 1e-6f) heading = toTarget;
            if (distance > budget)
            {
                position += toTarget * (budget / distance);
                break;
            }
            position = target;
            budget -= distance;
            nextCorner++;
        }
        Transform.Position = position + Vector3.Up * BaseOffset;
        if (!HasPath)
        {
            corners.Clear();
            nextCorner = 0;
            currentSpeed = 0;
        }
        Turn(heading, delta);
    }

    private void Turn(Vector3 heading, float delta)
    {
        if (heading.X * heading.X + heading.Z * heading.Z < 1e-12f) return;
        float want = MathF.Atan2(heading.X, heading.Z) * (180f / MathF.PI);
        Vector3 euler = Transform.EulerAngles;
        float yaw = MathUtil.MoveTowardAngle(euler.Y, want, MathF.Max(0, AngularSpeed) * delta);
        Transform.Rotation = Quaternion.FromEuler(euler.X, yaw, euler.Z);
    }

    // A point at the ground height of its cell, or as it stands off the grid.
    private Vector3 Ground(Vector3 position)
    {
        Vector3 feet = position - Vector3.Up * BaseOffset;
        WalkGrid grid = WalkGrid.Current;
        return grid.TryCell(feet, out int x, out int z) ? new Vector3(feet.X, grid.HeightAt(x, z), feet.Z) : feet;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
