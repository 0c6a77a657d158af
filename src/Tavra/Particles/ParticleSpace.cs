namespace Tavra;

/// <summary>Whether live particles follow their system's object (local) or stay where they were given off (world).</summary>
public enum ParticleSpace
{
    Local,
    World,
}
