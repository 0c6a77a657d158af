namespace Client.World;

/// <summary>The easing of a slide over its duration (u from 0 to 1; _OP runs the curve backwards).</summary>
public enum SLIDE_TYPE
{
    UNIFORM = 0,
    LINER = 1,
    LINER_OP = 2,
    SQUARE = 3,
    SQUARE_OP = 4,
    CUBIC = 5,
    CUBIC_OP = 6,
}
