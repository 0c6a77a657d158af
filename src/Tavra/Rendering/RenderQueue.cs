namespace Tavra;

/// <summary>
/// The usual render queue values: a camera draws lower queues first. Queues from
/// <see cref="TransparentStart"/> up sort back to front by distance where their draws ask for it.
/// </summary>
public static class RenderQueue
{
    public const int Background = 1000;
    public const int Geometry = 2000;
    public const int AlphaTest = 2450;
    public const int TransparentStart = 2501;
    public const int Transparent = 3000;
    public const int Overlay = 4000;
}
