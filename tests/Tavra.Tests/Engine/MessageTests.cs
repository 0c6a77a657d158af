/*
 * Checks calling component methods by name, either at once with SendMessage or after a delay with
 * CallLater. Receiver and Derived note what reaches them in Got, and the tests compare those lists
 * with the returned results and handles. Delays run on the virtual clock, so each one falls due in
 * a known frame.
 */
namespace Tavra.Tests.Engine;

public class MessageTests : EngineTestBase
{
    private class Receiver : Component
    {
        public readonly List<string> Got = [];

        /// <summary>
        /// Private on purpose of the lookup: Derived must get it too, though reflection on a
        /// derived type does not list a base type's private methods.
        /// </summary>
        private void Hello() => Got.Add("hello");

        public void Say(string text) => Got.Add("say " + text);

        protected void Tick() => Got.Add("tick " + Time.FrameCount);

        public void Fail() => throw new InvalidOperationException("receiver broke");
    }

    private sealed class Derived : Receiver
    {
        /// <summary>
        /// Hides the base method; a message by this name calls this one only, so Derived notes
        /// "derived hi" and no "say hi".
        /// </summary>
        public new void Say(string text) => Got.Add("derived " + text);
    }

    private sealed class Silent : Component { }

    [Fact]
    public void Messages_reach_every_component_with_the_method_and_need_no_receiver()
    {
        var obj = new SceneObject("o");
        var a = obj.Add<Receiver>();
        obj.Add<Silent>();
        var b = obj.Add<Derived>();

        Assert.True(obj.SendMessage("Hello"));
        Assert.True(obj.SendMessage("Say", "hi"));
        // A missing receiver only gives false; it is logged as an error when requireReceiver is
        // set.
        Assert.False(obj.SendMessage("Nobody"));
        Assert.Empty(Hooked);
        Assert.False(obj.SendMessage("Nobody", requireReceiver: true));
        Assert.Single(Hooked, h => h.Kind == LogKind.Error);
        Assert.True(obj.SendMessage("Fail"));
        // Both receivers throw, so the first failure does not keep the message from the second,
        // and a throwing receiver still counts as reached.
        Assert.Equal(2, Hooked.Count(h => h.Kind == LogKind.Exception && h.Text.Contains("receiver broke")));

        Assert.Equal(["hello", "say hi"], a.Got);
        Assert.Equal(["hello", "derived hi"], b.Got);
    }

    [Fact]
    public void Delayed_calls_run_after_their_delay_and_cancel_one_by_one_or_all()
    {
        var r = new SceneObject("o").Add<Receiver>();
        r.CallLater("Tick", 0.35f);
        var single = r.CallLater("Hello", 0.1f);
        r.CallLater("Hello", 0.5f);
        Frames(3, 0.1);
        Assert.Equal(["hello"], r.Got);
        Assert.True(single.IsDone);
        // At 0.3 s the call due at 0.35 s is still waiting.
        Assert.True(r.HasCallLater("Tick"));

        r.CancelCallLater("Tick");
        Frames(5, 0.1);
        Assert.Equal(["hello", "hello"], r.Got);

        var keep = r.CallLater("Tick", 0.2f);
        var drop = r.CallLater("Hello", 0.2f);
        drop.Cancel();
        Frames(3, 0.1);
        // Eight frames have run by 0.8 s, so a 0.2 s delay falls due at 1.0 s, in frame 10.
        Assert.Equal(["hello", "hello", "tick 10"], r.Got);
        Assert.False(keep.IsCancelled);

        r.CallLater("Tick", 0.1f);
        r.CallLater("Hello", 0.1f);
        r.CancelAllCallsLater();
        Frames(3, 0.1);
        Assert.Equal(3, r.Got.Count);

        // An unknown method does not throw: it is logged, and the handle comes back already
        // cancelled.
        Assert.True(r.CallLater("NoSuchMethod", 0f).IsCancelled);
        Assert.Contains(Hooked, h => h.Kind == LogKind.Error && h.Text.Contains("NoSuchMethod"));
    }

    [Fact]
    public void Delayed_calls_die_with_their_component()
    {
        var r = new SceneObject("o").Add<Receiver>();
        var call = r.CallLater("Hello", 0.1f);
        r.Owner.DestroyNow();
        Frames(3, 0.1);
        Assert.Empty(r.Got);
        Assert.True(call.IsCancelled);
    }
}
