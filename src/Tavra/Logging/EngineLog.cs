using System.Collections.Concurrent;
using System.Diagnostics;

namespace Tavra;

/// <summary>
/// The engine's log. Any thread may write. Every message goes to <see cref="Output"/> at once;
/// the <see cref="Hook"/> sees it on the main thread only: messages of other threads wait in a
/// queue that the frame loop hands over at the start of each frame. While the hook runs, further
/// messages reach the output only, so the hook never re-enters itself.
/// </summary>
public static class EngineLog
{
    private readonly record struct Pending(string Text, string Stack, LogKind Kind);

    private static readonly ConcurrentQueue<Pending> FromOtherThreads = new();
    private static readonly object OutputLock = new();
    private static TextWriter output = Console.Out;
    private static bool inHook;

    /// <summary>The hook that receives messages on the main thread (one at a time, never re-entered).</summary>
    public static LogHook? Hook { get; set; }

    /// <summary>Where every message is written as a line ("Kind: text"; stack lines follow for errors).</summary>
    public static TextWriter Output
    {
        get => output;
        set => output = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The managed id of the thread that runs the frame loop.</summary>
    public static int MainThreadId { get; internal set; } = Environment.CurrentManagedThreadId;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    public static void Log(string text) => Write(LogKind.Log, text, "");

    public static void Warning(string text) => Write(LogKind.Warning, text, "");

    public static void Error(string text) => Write(LogKind.Error, text, CallerStack());

    /// <summary>Logs <paramref name="text"/> as a failed assertion when <paramref name="condition"/> is false.</summary>
    public static void Assert(bool condition, string text)
    {
        if (!condition) Write(LogKind.Assert, text, CallerStack());
    }

    public static void Exception(Exception exception) =>
        Write(LogKind.Exception, exception.GetType().FullName + ": " + exception.Message, exception.StackTrace ?? "");

    /// <summary>Writes a message to the output and hands it to the hook (now, or in the next frame from other threads).</summary>
    public static void Write(LogKind kind, string text, string stack)
    {
        WriteOutput(kind, text, stack);
        if (Hook is null) return;
        if (!IsMainThread)
        {
            FromOtherThreads.Enqueue(new Pending(text, stack, kind));
            return;
        }
        DeliverQueued();
        Deliver(text, stack, kind);
    }

    /// <summary>
    /// Writes to the output only, never to the hook: the game's own logger uses this so that one of its
    /// calls gives one line, and not a second one when the hook sends it round again.
    /// </summary>
    public static void WriteOutputOnly(LogKind kind, string text, string stack = "") => WriteOutput(kind, text, stack);

    /// <summary>Hands the messages that other threads wrote to the hook; the frame loop calls this each frame.</summary>
    internal static void DeliverQueued()
    {
        if (inHook) return;
        while (FromOtherThreads.TryDequeue(out var p)) Deliver(p.Text, p.Stack, p.Kind);
    }

    internal static void Reset()
    {
        Hook = null;
        output = Console.Out;
        inHook = false;
        FromOtherThreads.Clear();
        MainThreadId = Environment.CurrentManagedThreadId;
    }

    private static void Deliver(string text, string stack, LogKind kind)
    {
        var hook = Hook;
        if (hook is null || inHook) return;
        inHook = true;
        try
        {
            hook(text, stack, kind);
        }
        catch (Exception e)
        {
            // A failing hook must not take the caller down, nor be asked to report its own failure.
            WriteOutput(LogKind.Exception, "log hook failed: " + e.Message, e.StackTrace ?? "");
        }
        finally
        {
            inHook = false;
        }
    }

    private static void WriteOutput(LogKind kind, string text, string stack)
    {
        lock (OutputLock)
        {
            try
            {
                output.WriteLine(kind == LogKind.Log ? text : kind + ": " + text);
                // An error is one line with its cause; its stack goes to the hook (the game's log file)
                // and reaches the output only when no hook takes it.
                if (stack.Length > 0 && Hook is null) output.WriteLine(stack.TrimEnd());
            }
            catch (Exception)
            {
                // The output may be closed while the process ends; losing a line is all that can happen.
            }
        }
    }

    private static string CallerStack() => new StackTrace(2, true).ToString();
}
