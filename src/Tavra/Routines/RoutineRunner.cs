using System.Collections;

namespace Tavra;

/// <summary>Keeps the running routines and resumes them in the routines phase and at the end of the frame.</summary>
internal static class RoutineRunner
{
    private static readonly List<Routine> Running = [];

    public static void Reset() => Running.Clear();

    public static Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.Owner.ActiveInTree)
        {
            EngineLog.Warning("routine not started: " + owner.Name + " is destroyed or inactive");
            routine.Stop();
            return routine;
        }
        (owner.Routines ??= []).Add(routine);
        Running.Add(routine);
        routine.Resume();
        return routine;
    }

    public static void StopAll(Component owner)
    {
        if (owner.Routines is not { Count: > 0 } list) return;
        foreach (var r in list.ToArray()) r.Stop();
        list.Clear();
    }

    /// <summary>The routines phase: every routine whose wait is over goes on.</summary>
    public static void RunReady() => Run(endOfFrame: false);

    /// <summary>The end of the frame: routines waiting for it go on.</summary>
    public static void RunEndOfFrame() => Run(endOfFrame: true);

    private static bool Ended(Routine r)
    {
        if (!r.IsDone) return false;
        r.Owner.Routines?.Remove(r);
        return true;
    }

    private static void Run(bool endOfFrame)
    {
        // Routines started while we run have taken their first step already.
        int count = Running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = Running[i];
            if (r.IsDone) continue;
            bool ready = endOfFrame ? r.Waiting == Routine.WaitKind.EndOfFrame : r.IsReady();
            if (ready) r.Resume();
        }
        Running.RemoveAll(Ended);
    }
}
