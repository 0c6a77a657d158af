namespace Client.World;

/// <summary>What a camera driver does: hold or glide to a given pose, or follow its target.</summary>
public enum MotionType
{
    FREE = 0,
    TARGETLOOKAT = 1,
}
