/*
 * Schedule queues a call by method name, and RunDue makes those that have fallen due and sweeps
 * out finished ones. Cancelling only marks a call done, so it stays in the list until the next
 * RunDue.
 */
namespace Tavra;

/// <summary>The pending delayed calls; due ones run in the routines phase, in the order they fall due.</summary>
internal static class DelayedCalls
{
    private static readonly List<DelayedCall> Pending = [];

    public static void Reset() => Pending.Clear();

    public static DelayedCall Schedule(Component owner, string methodName, float delaySeconds)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        if (float.IsNaN(delaySeconds)) throw new ArgumentOutOfRangeException(nameof(delaySeconds));
        // A negative delay counts as zero. NaN is refused above because it would pass through Max
        // and never compare as due.
        var call = new DelayedCall(owner, methodName, Time.SinceStart + Math.Max(0f, delaySeconds));
        if (owner.IsDestroyed)
        {
            call.Cancel();
            return call;
        }
        if (!owner.TypeInfo.MethodsNamed(methodName).Any(m => m.GetParameters().Length == 0))
        {
            EngineLog.Error(owner.GetType().Name + " has no method " + methodName + " without parameters to call later");
            call.Cancel();
            return call;
        }
        Pending.Add(call);
        return call;
    }

    public static void Cancel(Component owner, string? methodName)
    {
        foreach (var call in Pending)
            if (call.Owner == owner && (methodName is null || call.MethodName == methodName)) call.Cancel();
    }

    public static bool IsPending(Component owner, string methodName) =>
        Pending.Exists(c => !c.IsDone && c.Owner == owner && c.MethodName == methodName);

    public static void RunDue()
    {
        Pending.RemoveAll(c => c.IsDone);
        if (Pending.Count == 0) return;
        // The copy lets called methods schedule more; even a zero-delay call added now waits for
        // the next RunDue. Calls due at the same time keep their scheduling order.
        var due = Pending.Where(c => c.Due <= Time.FrameTime + Routine.TimeTolerance).OrderBy(c => c.Due).ToList();
        foreach (var call in due)
        {
            // An earlier call in this batch may have cancelled this one.
            if (call.IsDone) continue;
            // Marked before the call, so the method sees itself as no longer pending and can
            // schedule itself again.
            call.IsDone = true;
            if (call.Owner.IsDestroyed) continue;
            Messages.CallByName(call.Owner, call.MethodName);
        }
        Pending.RemoveAll(c => c.IsDone);
    }
}
