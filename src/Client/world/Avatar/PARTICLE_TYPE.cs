namespace Client.World;

/// <summary>Particle quality of an avatar: which of its particle groups show.</summary>
public enum PARTICLE_TYPE
{
    NORMAL = 0,
    MEDIUM = 1,
    HIGH = 2,
    NONE = 3,
}
