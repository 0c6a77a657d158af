namespace Tavra;

/// <summary>The backend that draws this process's frames; null headless unless a test sets one.</summary>
public static class RenderBackends
{
    public static IRenderBackend? Current { get; set; }
}
