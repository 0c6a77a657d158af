namespace Tavra;

/// <summary>
/// An asynchronous load of one asset of a bundle: the bytes are read, checked and decoded on a worker,
/// and the asset is finished on the main thread at the start of a frame (template objects are made
/// there). Done with <see cref="Asset"/>, which is null when the bundle has no such asset or it is bad
/// (then <see cref="Error"/> says why, except for a name the bundle does not hold).
/// </summary>
public sealed class AssetLoadOperation : AsyncOperation
{
    private volatile bool done;
    private volatile float progress;

    internal AssetLoadOperation(string name, AssetKind? kind)
    {
        Name = name;
        Kind = kind;
    }

    public string Name { get; }

    /// <summary>The kind asked for; null for any.</summary>
    public AssetKind? Kind { get; }

    /// <summary>The loaded asset once done, or null.</summary>
    public object? Asset { get; private set; }

    public string? Error { get; private set; }

    public override bool IsDone => done;

    /// <summary>0 while waiting, 0.5 once the bytes are read and checked, 0.9 once decoded, 1 when done.</summary>
    public override float Progress => done ? 1f : progress;

    internal void Report(float value) => progress = value;

    internal void Finish(object? asset, string? error)
    {
        Asset = asset;
        Error = error;
        done = true;
    }
}
