using Tavra;

namespace Client.World;

/// <summary>Collects the loop of waypoints the fly cameras follow: its own object, then its descendants
/// depth first in child order.</summary>
public sealed class WaypointCam : Component
{
    public static List<Transform> waypoints = new();
    public Color WaypointsColor = new(1f, 1f, 0f);
    public bool draw = true;

    protected override void Awake()
    {
        var list = new List<Transform>();
        Collect(Transform, list);
        waypoints = list;
    }

    private static void Collect(Transform t, List<Transform> into)
    {
        into.Add(t);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }
}
