/*
 * Checks the thread wrappers whose start runs a body on another thread and keeps its int result in
 * retcode. The tests hold a body back with an event or let it throw, poll through WaitUntil until
 * the run is over, and only then read retcode.
 */
using Client.Core;

namespace Client.Tests.Core;

public class WorkerThreadTests
{
    private static void WaitUntil(Func<bool> done)
    {
        // The end of a run shows only by polling, so a deadline of ten seconds turns a hang into a
        // failed test.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!done()) { Assert.True(DateTime.UtcNow < deadline, "worker did not finish"); Thread.Sleep(1); }
    }

    [Fact]
    public void StartWhileRunningIsRefusedAndTheFirstRunFinishes()
    {
        var worker = new CWorkThread();
        Assert.Equal(0, worker.retcode);
        using var release = new ManualResetEventSlim();
        Assert.True(worker.start(() => { release.Wait(); return 7; }));
        Assert.True(worker.isRunning());
        // The first body is still blocked on the event, so both overloads must refuse. The later
        // retcode of 7, not 8 or 9, shows that the refused bodies did not replace it.
        Assert.False(worker.start(() => 8));
        Assert.False(worker.start(_ => 9, null));
        release.Set();
        WaitUntil(() => !worker.isRunning());
        Assert.Equal(7, worker.retcode);

        Assert.True(worker.start(p => (int)p!, 12));
        WaitUntil(() => !worker.isRunning());
        Assert.Equal(12, worker.retcode);
    }

    [Fact]
    public void ABodyThatThrowsEndsTheRunWithANegativeCode()
    {
        using var fixture = new CoreFixture(withPackage: false);
        var work = new CWorkThread();
        work.start(() => throw new InvalidOperationException("bad body"));
        WaitUntil(() => !work.isRunning());
        Assert.True(work.retcode < 0);

        var install = new CInstallThread();
        install.start(_ => throw new IOException("disk"), null);
        WaitUntil(() => !install.checkRunning());
        Assert.True(install.retcode < 0);

        var my = new CMyThread();
        my.start(() => throw new IOException("disk"));
        var routine = my.check_run_end();
        // Each poll advances the enumerator one step; MoveNext returning false marks the end of
        // the run.
        WaitUntil(() => !routine.MoveNext());
        Assert.True(my.retcode < 0);
        Assert.Contains(CoreFixture.TakeFileLines(), l => l.Contains("bad body", StringComparison.Ordinal));
    }

    [Fact]
    public void CheckRunEndWaitsFramesUntilTheBodyReturned()
    {
        var worker = new CMyThread();
        using var release = new ManualResetEventSlim();
        worker.start(p => { release.Wait(); return (int)p!; }, -3);
        var routine = worker.check_run_end();
        Assert.True(routine.MoveNext());
        release.Set();
        WaitUntil(() => !routine.MoveNext());
        // The body's own -3 comes back unchanged, so a negative retcode alone does not tell that a
        // body threw.
        Assert.Equal(-3, worker.retcode);
    }
}
