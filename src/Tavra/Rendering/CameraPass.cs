namespace Tavra;

/// <summary>What one camera draws in a frame: its clearing, where it draws, and its commands in order.</summary>
public sealed record CameraPass(Camera Camera, CameraClearMode ClearMode, Color ClearColor, Rect PixelRect, IReadOnlyList<DrawCommand> Commands);
