using Tavra;

namespace Client.World;

/// <summary>One leg of a jump point as flown: start, control and end points (world), easing key and seconds.</summary>
public sealed class JumpPointLine
{
    public Vector3 start_point;
    public Vector3 control_point;
    public Vector3 end_point;
    public string curve = "";
    public float duration;
}
