using System.Collections;
using Tavra;

namespace Tests.Shared;

/// <summary>Runs a routine to its end on this thread, without frames: a nested routine it yields runs first,
/// and an asynchronous operation it yields is waited for, up to 10 s.</summary>
internal static class Routines
{
    /// <param name="what">What the routine does, for the error when an operation does not finish.</param>
    public static void RunToEnd(IEnumerator routine, string what)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(routine);
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext()) { stack.Pop(); continue; }
            if (top.Current is IEnumerator nested) stack.Push(nested);
            else if (top.Current is AsyncOperation operation && !SpinWait.SpinUntil(() => operation.IsDone, TimeSpan.FromSeconds(10)))
                throw new TimeoutException(what + " did not finish");
        }
    }
}
