namespace Tavra;

/// <summary>A component method to be called by name once a delay of scaled time has passed.</summary>
public sealed class DelayedCall
{
    internal DelayedCall(Component owner, string methodName, double due)
    {
        Owner = owner;
        MethodName = methodName;
        Due = due;
    }

    public Component Owner { get; }

    public string MethodName { get; }

    /// <summary>Scaled time since start at which the call is due.</summary>
    public double Due { get; }

    /// <summary>True once the call was made or cancelled.</summary>
    public bool IsDone { get; internal set; }

    public bool IsCancelled { get; private set; }

    public void Cancel()
    {
        if (IsDone) return;
        IsCancelled = true;
        IsDone = true;
    }
}
