namespace Tavra;

/// <summary>
/// The settings of a texture projection (clip planes, field of view, aspect, orthographic size, layers it
/// leaves alone, the material it casts with). It draws nothing itself: projectors of the game read it and
/// draw their own copies of the receiving meshes.
/// </summary>
public sealed class ProjectionSettings : Component
{
    public float NearClipPlane { get; set; } = 0.1f;
    public float FarClipPlane { get; set; } = 100f;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Width over height.</summary>
    public float AspectRatio { get; set; } = 1f;

    public bool Orthographic { get; set; }

    /// <summary>Half the height of the orthographic volume.</summary>
    public float OrthographicSize { get; set; } = 10f;

    /// <summary>One bit a layer: objects on a set layer receive nothing.</summary>
    public int IgnoreLayers { get; set; }

    public Material? Material { get; set; }
}
