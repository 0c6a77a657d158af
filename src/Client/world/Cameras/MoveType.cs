namespace Client.World;

/// <summary>How the follow camera takes a new pose: at once or by a damped approach.</summary>
public enum MoveType
{
    QUICK = 0,
    SMOOTH = 1,
}
