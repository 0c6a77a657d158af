/*
 * Checks where engine log messages go: to a text output and to an optional hook that also gets a
 * stack and a kind. The base class points the output at LogOutput and has the hook fill Hooked, so
 * a test can compare both sides; some tests put in a hook of their own. The output is written at
 * once on any thread, while the hook is called only on the main thread.
 */
namespace Tavra.Tests.Engine;

public class LogTests : EngineTestBase
{
    [Fact]
    public void Every_kind_reaches_the_output_and_the_hook()
    {
        EngineLog.Log("plain");
        EngineLog.Warning("careful");
        EngineLog.Error("bad");
        EngineLog.Assert(true, "holds");
        EngineLog.Assert(false, "broken");
        EngineLog.Exception(new InvalidOperationException("thrown"));
        // The assertion that held leaves no entry: only a false condition is logged.
        Assert.Equal(
            [(LogKind.Log, "plain"), (LogKind.Warning, "careful"), (LogKind.Error, "bad"), (LogKind.Assert, "broken"), (LogKind.Exception, "System.InvalidOperationException: thrown")],
            Hooked.Select(h => (h.Kind, h.Text)));
        // The stack handed to the hook reaches back to the method that logged the message.
        Assert.Contains(nameof(Every_kind_reaches_the_output_and_the_hook), Hooked[2].Stack);
        var output = LogOutput.ToString();
        Assert.Contains("plain", output);
        Assert.Contains("Error: bad", output);
    }

    [Fact]
    public void Messages_of_other_threads_reach_the_hook_on_the_main_thread_in_the_next_frame()
    {
        var hookThreads = new List<int>();
        EngineLog.Hook = (text, stack, kind) =>
        {
            hookThreads.Add(Environment.CurrentManagedThreadId);
            Hooked.Add((text, stack, kind));
        };
        var worker = new Thread(() =>
        {
            EngineLog.Log("from worker 1");
            EngineLog.Error("from worker 2");
        });
        worker.Start();
        worker.Join();
        // After Join both messages are already in the output, but the hook has to wait for the
        // main thread's next frame, which delivers them in the order logged.
        Assert.Empty(Hooked);
        Assert.Contains("from worker 2", LogOutput.ToString());

        Frame();
        Assert.Equal(["from worker 1", "from worker 2"], Hooked.Select(h => h.Text));
        Assert.All(hookThreads, id => Assert.Equal(Environment.CurrentManagedThreadId, id));
    }

    [Fact]
    public void The_hook_never_re_enters_and_the_output_only_path_skips_it()
    {
        int calls = 0;
        EngineLog.Hook = (text, _, _) =>
        {
            calls++;
            // Logging from inside the hook writes to the output only. If it called the hook again,
            // this would recurse without end.
            EngineLog.Log("echo of " + text);
        };
        EngineLog.Log("one");
        Assert.Equal(1, calls);
        Assert.Contains("echo of one", LogOutput.ToString());

        EngineLog.WriteOutputOnly(LogKind.Error, "game logger line");
        Assert.Equal(1, calls);
        Assert.Contains("game logger line", LogOutput.ToString());

        // An exception thrown by the hook goes to the output and does not reach the caller of Log.
        EngineLog.Hook = (_, _, _) => throw new InvalidOperationException("hook broke");
        EngineLog.Log("two");
        Assert.Contains("hook broke", LogOutput.ToString());
    }

    /// <summary>
    /// The stack goes to whoever can use it: to the hook when one is set, leaving a single line in
    /// the output, and into the output itself when there is none.
    /// </summary>
    [Fact]
    public void An_error_is_one_output_line_while_a_hook_takes_its_stack_and_gets_its_stack_lines_without_one()
    {
        EngineLog.Error("taken");
        var lines = LogOutput.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(["Error: taken"], lines.Select(l => l.TrimEnd('\r')));
        Assert.Contains(nameof(An_error_is_one_output_line_while_a_hook_takes_its_stack_and_gets_its_stack_lines_without_one), Hooked[0].Stack);

        EngineLog.Hook = null;
        try
        {
            // The exception has to be really thrown, as .NET fills in its stack trace only then.
            throw new InvalidOperationException("alone");
        }
        catch (InvalidOperationException e)
        {
            EngineLog.Exception(e);
        }
        Assert.Contains("   at ", LogOutput.ToString());
    }
}
