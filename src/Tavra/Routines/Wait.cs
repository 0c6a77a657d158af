namespace Tavra;

/// <summary>
/// What a routine can yield. Besides these: an <see cref="AsyncOperation"/> (until it is done),
/// a started <see cref="Routine"/> (until it ends) or an <see cref="System.Collections.IEnumerator"/>
/// (run as a nested routine, the caller going on as soon as it ends). Anything else waits a frame.
/// </summary>
public static class Wait
{
    /// <summary>Go on in the next frame (the same as yielding null).</summary>
    public static readonly object? NextFrame = null;

    public static WaitEndOfFrame EndOfFrame => WaitEndOfFrame.Instance;

    public static WaitSeconds Seconds(float seconds) => new(seconds);

    public static WaitRealSeconds RealSeconds(float seconds) => new(seconds);
}
