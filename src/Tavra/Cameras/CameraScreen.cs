namespace Tavra;

/// <summary>The size of the screen in pixels, as cameras see it when they draw to the screen.</summary>
public static class CameraScreen
{
    public static int Width { get; set; } = 1280;
    public static int Height { get; set; } = 720;
}
