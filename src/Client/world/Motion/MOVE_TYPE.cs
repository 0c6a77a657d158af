namespace Client.World;

/// <summary>The kind of run: to one point, through a list of step points, slowing to a stop, or straight on for good.</summary>
public enum MOVE_TYPE
{
    DIRECTION = 0,
    DIRECTION_BUFFER = 1,
    SLOW_DOWN = 2,
    THROUGH = 3,
}
