using System.Globalization;
using Client.Core;
using Tavra;

namespace Client.World;

/// <summary>
/// One authored jump point of a scene: a start, optional turn points and an end, joined by one curved leg per
/// authored curve. It builds its legs when it wakes and registers with the manager under its id; a malformed
/// point logs why and gets no legs.
/// </summary>
public sealed class CSceneJumpPoint : Component
{
    public const string NoCurvesError = "jump point curve is wrong";
    public const string CurveCountError = "lock curve ";

    public int id;
    public Vector3 start_point;
    public Vector3 end_point;
    public List<Vector3> turn_points = new();
    public List<JumpPointCurve> curves = new();

    [NotInTemplate] public List<JumpPointLine> lines = new();

    protected override void Awake()
    {
        BuildLines();
        CSceneJumpPointManager.getInstance().Add(this);
    }

    protected override void OnDestroyed()
    {
        if (CSceneJumpPointManager.Current is { } manager) manager.Remove(this);
    }

    /// <summary>Joins [start, turn points..., end] with one leg per curve; the counts must agree.</summary>
    public void BuildLines()
    {
        lines = new List<JumpPointLine>();
        string idText = id.ToString(CultureInfo.InvariantCulture);
        if (curves is null || curves.Count == 0)
        {
            DebugConsole.LogError(NoCurvesError + idText, 2);
            return;
        }
        var points = new List<Vector3>(2 + (turn_points?.Count ?? 0)) { start_point };
        if (turn_points is not null) points.AddRange(turn_points);
        points.Add(end_point);
        if (points.Count != curves.Count + 1)
        {
            DebugConsole.LogError(CurveCountError + idText, 2);
            return;
        }
        for (int k = 0; k < curves.Count; k++)
        {
            var curve = curves[k] ?? new JumpPointCurve();
            lines.Add(new JumpPointLine
            {
                start_point = points[k],
                end_point = points[k + 1],
                control_point = curve.control_point,
                curve = curve.curve ?? "",
                duration = curve.duration,
            });
        }
    }
}
