namespace Client.World;

/// <summary>How the own player is being moved: not at all, by the joystick, or along a tapped path.</summary>
public enum MoveType
{
    None = 0,
    JoyMove = 1,
    TouchScene = 2,
}
