/*
 * Moves its object forward each frame while turning it toward the current point of
 * WaypointCam.waypoints, and goes on to the next point once it is near.
 */
using Tavra;

namespace Client.World;

/// <summary>Flies its object along the shared waypoint loop, turning toward the next point as it goes.</summary>
public sealed class FlyCam : Component
{
    public int currentWaypoint;
    public float rotateSpeed = 1f;
    public float moveSpeed = 10f;
    public float magnitudeMax = 10f;

    protected override void OnFrame()
    {
        var points = WaypointCam.waypoints;
        if (points.Count == 0) return;
        // The list is shared and may have become shorter, so an index outside it starts again at
        // the first point.
        if (currentWaypoint < 0 || currentWaypoint >= points.Count) currentWaypoint = 0;
        var point = points[currentWaypoint];
        if (!point.IsAlive()) return;
        var target = point.Position;
        var local = Transform.ToLocalPoint(target);
        var toward = target - Transform.Position;
        if (toward.Length > 0.00001f)
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, Quaternion.LookAlong(toward), Time.Delta * rotateSpeed);
        Transform.Position += Transform.Forward * moveSpeed * Time.Delta;
        // Nearness uses the local offset taken before this frame's move. The remainder closes the
        // loop: with 4 points, 3 is followed by 0.
        if (local.Length < magnitudeMax) currentWaypoint = (currentWaypoint + 1) % points.Count;
    }
}
