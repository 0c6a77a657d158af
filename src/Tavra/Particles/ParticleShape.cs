namespace Tavra;

/// <summary>Where a particle system's particles start and which way they leave.</summary>
public enum ParticleShape
{
    /// <summary>From the system's origin in any direction.</summary>
    Point,

    /// <summary>From inside a sphere of the shape radius, outward.</summary>
    Sphere,

    /// <summary>From the origin along the local forward axis, within the cone angle of it.</summary>
    Cone,
}
