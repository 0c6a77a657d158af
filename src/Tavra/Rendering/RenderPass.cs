namespace Tavra;

/// <summary>
/// What one camera draws in a frame: its target (the screen when null), its viewport in pixels of the
/// target, what it clears, its matrices, and its run of the frame's batches.
/// </summary>
public struct RenderPass
{
    public Camera Camera;
    public RenderTexture? Target;
    public PixelRect Viewport;
    public CameraClearMode ClearMode;
    public Color ClearColor;
    public Matrix4x4 View;
    public Matrix4x4 Projection;
    public int BatchStart;
    public int BatchCount;
}
