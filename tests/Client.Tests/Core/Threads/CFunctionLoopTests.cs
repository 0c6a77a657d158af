/*
 * Checks the queue that carries calls from several threads to the one that runs Update:
 * AddFunction stores a delegate with its argument, and Update runs what is queued. Each test gets
 * its own loop from NewLoop, which calls Init before anything is posted, and drives it by hand
 * with Update(0, false). Together the tests fix the order of calls, what a throwing call leaves
 * behind, posting from inside a call, and shutdown.
 */
using Client.Core;

namespace Client.Tests.Core;

public class CFunctionLoopTests
{
    private static CFunctionLoop NewLoop()
    {
        var loop = new CFunctionLoop();
        loop.Init(0);
        return loop;
    }

    [Fact]
    public void SeveralProducersKeepEachProducersOrder()
    {
        var loop = NewLoop();
        var seen = new List<(int Producer, int Index)>();
        const int producers = 4, posts = 5000;
        var threads = Enumerable.Range(0, producers).Select(p => new Thread(() =>
        {
            // Calls run inside Update on the test's thread, so the plain List needs no lock. The
            // tuple (p, i) is boxed when it is posted, so later increments of i do not change a
            // queued argument.
            for (int i = 0; i < posts; i++) loop.AddFunction(o => seen.Add(((int, int))o!), (p, i));
        })).ToList();
        threads.ForEach(t => t.Start());
        while (threads.Any(t => t.IsAlive)) loop.Update(0, false);
        // A producer can post its last calls after one Update and end before the next IsAlive
        // check, so a final Update is needed to reach all 20000.
        loop.Update(0, false);

        Assert.Equal(producers * posts, seen.Count);
        foreach (var group in seen.GroupBy(s => s.Producer))
            Assert.Equal(Enumerable.Range(0, posts), group.Select(s => s.Index));
    }

    [Fact]
    public void CallsAfterAThrowingCallRunFirstAtTheNextUpdate()
    {
        var loop = NewLoop();
        var ran = new List<string>();
        loop.AddFunction(_ => ran.Add("a"), null);
        loop.AddFunction(_ => throw new InvalidOperationException("boom"), null);
        loop.AddFunction(_ => ran.Add("c"), null);
        Assert.Throws<InvalidOperationException>(() => loop.Update(0, false));
        Assert.Equal(new[] { "a" }, ran);

        // "c" is still queued after the throw, and "d" is posted behind it. The order a, c, d also
        // shows that the throwing call is not run again.
        loop.AddFunction(_ => ran.Add("d"), null);
        loop.Update(0, false);
        Assert.Equal(new[] { "a", "c", "d" }, ran);
        loop.Update(0, false);
        Assert.Equal(3, ran.Count);
    }

    [Fact]
    public void ACallPostedByACallWaitsForTheNextUpdate()
    {
        var loop = NewLoop();
        var ran = new List<string>();
        loop.AddFunction(_ => { ran.Add("outer"); loop.AddFunction(_ => ran.Add("inner"), null); }, null);
        loop.Update(0, false);
        Assert.Equal(new[] { "outer" }, ran);
        Assert.Equal(1, loop.Count);
        loop.Update(0, false);
        Assert.Equal(new[] { "outer", "inner" }, ran);
    }

    [Fact]
    public void ArgumentsArriveAndNullCallsAreSkipped()
    {
        var loop = NewLoop();
        object? got = null;
        loop.AddFunction(null, "ignored");
        loop.AddFunction(o => got = o, "value");
        loop.Update(0, false);
        Assert.Equal("value", got);
        Assert.Equal(0, loop.Count);
    }

    [Fact]
    public void ClearDropsQueuedCallsAndReleaseStopsTheLoop()
    {
        var loop = NewLoop();
        int ran = 0;
        loop.AddFunction(_ => ran++, null);
        loop.Clear();
        loop.Update(0, false);
        Assert.Equal(0, ran);
        loop.AddFunction(_ => ran++, null);
        loop.Update(0, false);
        Assert.Equal(1, ran);

        loop.Release();
        // Update returns quietly after Release and on a loop that had no Init, whereas posting
        // after Release throws.
        loop.Update(0, false);
        Assert.Throws<InvalidOperationException>(() => loop.AddFunction(_ => ran++, null));
        new CFunctionLoop().Update(0, false);
    }
}
