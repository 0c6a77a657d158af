namespace Tavra;

/// <summary>An asynchronous open of a bundle; done (on the main thread, at the start of a frame) with <see cref="Bundle"/> or <see cref="Error"/>.</summary>
public sealed class BundleOpenOperation : AsyncOperation
{
    private volatile bool done;

    internal BundleOpenOperation(string source) => Source = source;

    /// <summary>What is being opened (a path, "memory", "stream").</summary>
    public string Source { get; }

    /// <summary>The bundle, once done; null when it could not be opened.</summary>
    public AssetBundle? Bundle { get; private set; }

    /// <summary>Why the bundle could not be opened, or null.</summary>
    public string? Error { get; private set; }

    public override bool IsDone => done;

    internal void Finish(AssetBundle? bundle, string? error)
    {
        Bundle = bundle;
        Error = error;
        done = true;
    }
}
