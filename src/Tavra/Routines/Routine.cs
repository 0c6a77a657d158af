using System.Collections;

namespace Tavra;

/// <summary>
/// An iterator run by its component, one step at a time, each step ending at a wait. It ends when the
/// iterator does, when stopped, when its component is destroyed, or when its object goes inactive.
/// A routine that ends before its iterators do disposes them, innermost first, so their `finally`
/// blocks and `using` declarations run as they would after a loop broken out of.
/// </summary>
public sealed class Routine
{
    internal enum WaitKind { None, Frame, ScaledTime, RealTime, Operation, Other, EndOfFrame }

    // Waits are given in float seconds and times run in doubles: a hair of slack keeps 0.2f from missing 0.2.
    internal const double TimeTolerance = 1e-6;

    private readonly Stack<IEnumerator> steps = new();

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        steps.Push(body);
    }

    public Component Owner { get; }

    /// <summary>True once the routine has ended (finished, stopped, or failed).</summary>
    public bool IsDone { get; private set; }

    internal WaitKind Waiting { get; private set; }

    private int waitFrame;
    private double waitUntil;
    private AsyncOperation? waitOperation;
    private Routine? waitRoutine;
    // True while an iterator of this routine runs: one cannot be disposed from inside itself, so a
    // stop from there disposes when the step returns.
    private bool stepping;

    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        Waiting = WaitKind.None;
        waitOperation = null;
        waitRoutine = null;
        if (!stepping) DisposeSteps();
    }

    private void DisposeSteps()
    {
        while (steps.TryPop(out var step)) DisposeStep(step);
    }

    private static void DisposeStep(IEnumerator step)
    {
        if (step is not IDisposable disposable) return;
        try
        {
            disposable.Dispose();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    /// <summary>True when the routine's wait is over in the routines phase; every wait lasts into a later frame.</summary>
    internal bool IsReady() => Time.FrameCount > waitFrame && Waiting switch
    {
        WaitKind.Frame => true,
        WaitKind.ScaledTime => Time.FrameTime >= waitUntil - TimeTolerance,
        WaitKind.RealTime => Time.RealSinceStart >= waitUntil - TimeTolerance,
        WaitKind.Operation => waitOperation!.IsDone,
        WaitKind.Other => waitRoutine!.IsDone,
        _ => false,
    };

    /// <summary>Runs up to the next wait (through nested routines that end at once).</summary>
    internal void Resume()
    {
        Waiting = WaitKind.None;
        while (!IsDone)
        {
            if (steps.Count == 0)
            {
                Stop();
                return;
            }
            var top = steps.Peek();
            bool more;
            stepping = true;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
                stepping = false;
                // The failed iterator is over; the ones that were waiting on it are disposed.
                steps.Pop();
                Stop();
                return;
            }
            stepping = false;
            if (IsDone)
            {
                DisposeSteps();
                return;
            }
            if (!more)
            {
                DisposeStep(steps.Pop());
                continue;
            }
            if (top.Current is IEnumerator nested)
            {
                steps.Push(nested);
                continue;
            }
            WaitFor(top.Current);
            return;
        }
    }

    private void WaitFor(object? what)
    {
        waitFrame = Time.FrameCount;
        switch (what)
        {
            case WaitSeconds s:
                Waiting = WaitKind.ScaledTime;
                waitUntil = Time.SinceStart + s.Seconds;
                break;
            case WaitRealSeconds r:
                Waiting = WaitKind.RealTime;
                waitUntil = Time.RealSinceStart + r.Seconds;
                break;
            case AsyncOperation op:
                Waiting = WaitKind.Operation;
                waitOperation = op;
                break;
            case Routine other when other != this:
                Waiting = WaitKind.Other;
                waitRoutine = other;
                break;
            case WaitEndOfFrame:
                Waiting = WaitKind.EndOfFrame;
                break;
            default:
                Waiting = WaitKind.Frame;
                break;
        }
    }
}
