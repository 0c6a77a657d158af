namespace Tavra;

/// <summary>Work that finishes over several frames; routines can wait on it.</summary>
public abstract class AsyncOperation
{
    /// <summary>True once the work has finished, successfully or not.</summary>
    public abstract bool IsDone { get; }

    /// <summary>Progress from 0 to 1.</summary>
    public virtual float Progress => IsDone ? 1f : 0f;
}
