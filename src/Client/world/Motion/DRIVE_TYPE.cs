namespace Client.World;

/// <summary>How the avatar's root is moved: by its position, or by its capsule mover, which collides.</summary>
public enum DRIVE_TYPE
{
    TRANSFORM = 0,
    CHARACTER = 1,
}
