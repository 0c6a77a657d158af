namespace Tavra;

/// <summary>
/// What scene objects and components share: an instance id unique in the process, and the destroyed
/// state. A destroyed object stays a valid reference; ask <see cref="AliveExtensions.IsAlive"/> before use.
/// </summary>
public abstract class EngineObject
{
    private static int lastId;

    protected EngineObject() => InstanceId = Interlocked.Increment(ref lastId);

    /// <summary>A number that no other engine object of this process has.</summary>
    public int InstanceId { get; }

    public abstract string Name { get; set; }

    /// <summary>True once the object has been destroyed (at the end of the frame, or at once).</summary>
    internal bool IsDestroyed { get; set; }

    public override string ToString() => Name + " (" + GetType().Name + ")";
}
