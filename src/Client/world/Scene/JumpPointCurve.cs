using Tavra;

namespace Client.World;

/// <summary>The authored shape of one leg of a jump point: its Bézier control point (world), the key of its
/// easing curve and its length in seconds.</summary>
[TemplateData]
public sealed class JumpPointCurve
{
    public Vector3 control_point;
    public string curve = "";
    public float duration;
}
