namespace Tavra;

/// <summary>Which part of a joint's local placement a curve drives.</summary>
public enum PoseProperty
{
    Translation,
    Rotation,
    Scale,
}
