namespace Tavra;

/// <summary>A scene load or unload; it takes effect when the frame loop completes it at the end of a frame.</summary>
public sealed class SceneOperation : AsyncOperation
{
    private bool done;

    internal SceneOperation(int buildIndex, SceneLoadMode mode, bool unload)
    {
        BuildIndex = buildIndex;
        Mode = mode;
        IsUnload = unload;
    }

    public int BuildIndex { get; }

    public SceneLoadMode Mode { get; }

    public bool IsUnload { get; }

    /// <summary>The scene's name when it was asked for by name.</summary>
    public string? SceneName { get; internal init; }

    /// <summary>The reading of a scene from its bundle; null for a registered scene.</summary>
    internal ScenePreparation? Preparation { get; init; }

    /// <summary>A scene from a bundle reports its reading (up to 0.9); 1 once built.</summary>
    public override float Progress => done ? 1f : Preparation?.Progress ?? 0f;

    /// <summary>The scene loaded (or unloaded), once done.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Why the operation failed, or null.</summary>
    public string? Error { get; internal set; }

    public override bool IsDone => done;

    internal void Finish(string? error = null)
    {
        Error = error;
        done = true;
    }
}
