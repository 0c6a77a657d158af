namespace Client.World;

/// <summary>What an avatar's motion is doing; only the first four are entered.</summary>
public enum MOTION_STATE
{
    STAY = 0,
    TRACK = 1,
    RUN = 2,
    SLIDE = 3,
    RUN_SLIDE = 4,
    TRACK_SLIDE = 5,
    JUMP = 6,
}
