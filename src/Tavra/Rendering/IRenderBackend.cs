namespace Tavra;

/// <summary>What draws a composed frame: the window's GPU backend, or the recording one in tests.</summary>
public interface IRenderBackend
{
    /// <summary>Draws (or records) the frame; the frame's lists are reused by the next compose.</summary>
    void Render(RenderFrame frame);

    /// <summary>The pixels of a render texture, rows from the top; null when they cannot be read.</summary>
    Texture2D? ReadBack(RenderTexture texture);
}
