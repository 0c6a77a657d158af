/*
 * Exercises the shared message box through simulated frames and taps. The static calls mostly
 * record a request, held as CMessageBox.State or in a waiting list, and a later frame step carries
 * it out, which is why the tests run host.Frame() between a request and its assertion. UITestHost
 * supplies the canvas, the input and the recorded script calls, and is torn down after each test
 * because the box is reached through a static accessor.
 */
using Client.Core;
using Client.UI;
using Client.Update;
using Tavra;
using Tavra.Canvas;

namespace Client.Tests.UI;

public sealed class MessageBoxTests : IDisposable
{
    // The box is centred on the 800x600 canvas; its centre button lies 100 below the centre, the
    // side buttons 130 to either side of that.
    private const float ButtonY = 200;
    private readonly UITestHost host = new();
    private readonly CMessageBox box;

    public MessageBoxTests()
    {
        box = CMessageBox.getInstance();
        // One frame lets the box build itself from its template, so the tests start with its
        // buttons and text in place.
        host.Frame();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A box that is not built yet counts as not shown, since null == true is false.
    /// </summary>
    private bool Shown => box.Box?.ActiveInTree == true;
    private string ShownText => box.MessageText!.text;

    [Fact]
    public void The_box_is_built_hidden_under_the_message_canvas_from_the_built_in_template()
    {
        Assert.NotNull(box.Box);
        Assert.False(box.Box!.Active);
        Assert.Same(host.MessageCanvas.Transform, box.Box.Transform.Parent);
        Assert.NotNull(box.CentreButton);
        Assert.NotNull(box.LeftButton);
        Assert.NotNull(box.RightButton);
        Assert.Equal(MsgBoxOpera.Idle, CMessageBox.State);
    }

    [Fact]
    public void A_second_show_in_the_same_frame_replaces_the_first()
    {
        CMessageBox.show("A");
        CMessageBox.show("B");
        // Both requests fall in one frame, so the second overwrites the first and A never reaches
        // the screen.
        host.Frame();
        Assert.True(Shown);
        Assert.Equal("B", ShownText);
        Assert.Equal(MsgBoxOpera.Show, CMessageBox.State);

        // A direct show also replaces a box that is already up, unlike addShowList, which waits
        // for it to close.
        CMessageBox.show("C");
        host.Frame();
        Assert.Equal("C", ShownText);
    }

    [Fact]
    public void Queued_messages_wait_until_the_shown_one_is_closed_then_show_one_change_a_frame()
    {
        CMessageBox.addShowList("A", "OK", null);
        CMessageBox.addShowList("B", "OK", null);
        host.Frame();
        Assert.Equal("A", ShownText);
        // Extra frames prove that B is held back by the open box and not just by a delay.
        host.Frames(3);
        Assert.Equal("A", ShownText);

        // The click closes the box; the step that hides it and the step that shows B are two frames.
        host.Tap(400, ButtonY);
        // The tap may or may not have run the hiding step already; if the state is still Close,
        // one more frame brings it to Idle.
        if (CMessageBox.State == MsgBoxOpera.Close) host.Frame();
        Assert.False(Shown);
        Assert.Equal(MsgBoxOpera.Idle, CMessageBox.State);
        host.Frame();
        Assert.True(Shown);
        Assert.Equal("B", ShownText);
    }

    [Fact]
    public void A_button_sends_its_event_before_its_callback_and_the_box_hides_next_frame()
    {
        // This is the recorder's live list, so it shows calls made after this line too.
        var order = host.Scripts.Calls;
        CMessageBox.show("main call", "Go", "main", "ON_GO");
        host.Frame();
        host.Tap(400, ButtonY);
        Assert.Equal(new[] { "mainDirect:ON_GO" }, order);
        host.Frame();
        Assert.False(Shown);

        // A callback runs after the event; "net" with an empty event still posts the empty name.
        CMessageBox.show("net call");
        host.Frame();
        Assert.Equal("OK", Label(box.CentreButton!));
        host.Tap(400, ButtonY);
        // The entry from the first click is still in the list, so the last one is checked.
        Assert.Equal("net:", order[^1]);
    }

    [Fact]
    public void A_receiver_naming_an_engine_object_gets_the_event_as_an_engine_message()
    {
        // The receiver is looked up by scene object name, and the event name is the method called
        // on its component.
        var target = new SceneObject("Receiver").Add<MessageTarget>();
        CMessageBox.show("to object", "Go", "Receiver", "OnBoxButton");
        host.Frame();
        host.Tap(400, ButtonY);
        Assert.Equal(1, target.Calls);

        // No such object: nothing is sent, the callback still runs and the box still closes.
        CMessageBox.show("nowhere", "Go", "NoSuchObject", "OnBoxButton");
        host.Frame();
        host.Tap(400, ButtonY);
        host.Frame();
        Assert.False(Shown);
        // Still 1: the unknown receiver did not fall back to the earlier one.
        Assert.Equal(1, target.Calls);
    }

    [Fact]
    public void Left_and_right_buttons_replace_the_centre_one_and_a_one_button_message_hides_them_again()
    {
        var answers = new List<string>();
        CMessageBox.showLR("which?", "No", "Yes", () => answers.Add("left"), () => answers.Add("right"));
        host.Frame();
        Assert.False(box.CentreButton!.Owner.Active);
        Assert.True(box.LeftButton!.Owner.Active);
        Assert.True(box.RightButton!.Owner.Active);
        Assert.Equal("No", Label(box.LeftButton));
        Assert.Equal("Yes", Label(box.RightButton));

        // The right button lies 130 from the centre: 400 + 130 = 530.
        host.Tap(530, ButtonY);
        Assert.Equal(new[] { "right" }, answers);

        // Lets the tapped box finish hiding before the next request is made.
        host.Frames(1);
        CMessageBox.show("one");
        host.Frame();
        Assert.True(box.CentreButton.Owner.Active);
        Assert.False(box.LeftButton.Owner.Active);
        Assert.False(box.RightButton.Owner.Active);
    }

    [Fact]
    public void While_the_box_shows_its_backdrop_takes_every_touch_under_it_canvas_and_toolkit()
    {
        var canvas = new SceneObject("CanvasMain").Add<CanvasRoot>();
        canvas.Owner.Add<CanvasHitTester>();
        var obj = new SceneObject("btnStart", active: false);
        var rect = obj.Add<RectTransform>();
        rect.SetParent(canvas.Transform, false);
        // An offset of 200 above the canvas centre (400, 300) puts the button at (400, 500), the
        // point tapped below.
        rect.AnchoredPosition = new Vector2(0, 200);
        rect.SizeDelta = new Vector2(200, 60);
        obj.Add<CImage>();
        int clicks = 0;
        obj.Add<CButton>().AddClickListener(() => clicks++);
        obj.Active = true;

        CMessageBox.show("modal");
        host.Frame();
        Assert.True(Shown);
        host.Tap(400, 500);
        Assert.Equal(0, clicks);
        // The widget toolkit does its own hit testing, so the backdrop must be reported to it
        // separately from the canvas.
        Assert.True(Tavra.Widgets.WidgetCamera.IsCovered(new Vector2(400, 500)));

        host.Tap(400, ButtonY);
        host.Frames(2);
        Assert.False(Shown);
        Assert.False(Tavra.Widgets.WidgetCamera.IsCovered(new Vector2(400, 500)));
        // The same tap now lands, which proves that the earlier zero came from the backdrop and
        // not from a misplaced button.
        host.Tap(400, 500);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_workers_show_is_never_left_to_be_replaced_by_a_message_queued_behind_it()
    {
        // The worker's request and the frame step race; whichever way it falls, the worker's message
        // stays up until closed, and the message queued behind it waits.
        for (int round = 0; round < 100; round++)
        {
            // The text differs in each round, so a message left over from the round before cannot
            // pass.
            string text = "worker " + round;
            var worker = new Thread(() => CMessageBox.show(text));
            worker.Start();
            while (worker.IsAlive) host.Frame();
            worker.Join();
            // The worker may have made its request after the loop's last frame; this frame makes
            // sure it is carried out.
            host.Frame();
            Assert.Equal(text, ShownText);
            CMessageBox.addShowList("behind", "OK", null);
            host.Frame();
            Assert.Equal(text, ShownText);
            // The waiting message has to be dropped as well as the shown one closed, or it would
            // come up in the next round.
            CMessageBox.clearAndclose();
            host.Frames(2);
        }
    }

    [Fact]
    public void Holding_the_back_key_reports_once_a_press()
    {
        // Five frames with the key down are one press. The empty frame releases it, so the next
        // one counts as a second press, giving two reports.
        for (int i = 0; i < 5; i++) host.Frame(null, Key.Escape);
        host.Frame();
        host.Frame(null, Key.Escape);
        var reports = host.Scripts.Calls.Where(c => c.StartsWith("callLuaFunc:", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "callLuaFunc:ANDROID_BACK_EVENT:wait:0", "callLuaFunc:ANDROID_BACK_EVENT:wait:0" }, reports);
    }

    [Fact]
    public void A_one_button_message_shown_at_once_leaves_the_state_and_closes_like_any_other()
    {
        box.showLuaOneButtonMessage("now", "OK", "", null);
        Assert.True(Shown);
        // This call skips the request step: the box is up without a frame and the state has not
        // moved from Idle.
        Assert.Equal(MsgBoxOpera.Idle, CMessageBox.State);
        host.Frame();
        host.Tap(400, ButtonY);
        host.Frame();
        Assert.False(Shown);
    }

    [Fact]
    public void The_installed_box_answers_the_updater_and_the_logger_from_any_thread()
    {
        CMessageBox.Install();
        bool clicked = false;
        // The worker leaves its request behind and ends; the frame run on the test thread shows
        // the box, and the callback runs there during the tap.
        var thread = new Thread(() => UpdateServices.MessageBox.show("update?", "Start", () => clicked = true));
        thread.Start();
        thread.Join();
        host.Frame();
        Assert.Equal("update?", ShownText);
        host.Tap(400, ButtonY);
        Assert.True(clicked);
        host.Frame();

        CoreServices.MessageBox!.show_error_box("OK", "Receiver", "OnError");
        host.Frame();
        Assert.Equal(GlobalLanguage.LAN_ERROR_Script_Exception, ShownText);
    }

    [Fact]
    public void A_template_that_is_missing_leaves_the_box_unbuilt_and_the_queue_waiting()
    {
        // The host from the constructor is closed early, and the test class closes it again at the
        // end, so its Dispose has to stand a second call.
        host.Dispose();
        using var fresh = new UITestHost();
        var saved = BuiltinResources.Load<SceneObject>(CMessageBox.TemplateName);
        BuiltinResources.Add(CMessageBox.TemplateName, () => null);
        try
        {
            var unbuilt = CMessageBox.getInstance();
            CMessageBox.show("waiting");
            fresh.Frames(2);
            Assert.Null(unbuilt.Box);
            // The request stays open while the template cannot be loaded, so it is tried again on
            // later frames.
            Assert.Equal(MsgBoxOpera.Open, CMessageBox.State);

            // Registering again puts the real template back, and the next frame both builds the
            // box and shows the waiting text.
            UIModules.Register();
            fresh.Frame();
            Assert.Equal("waiting", unbuilt.MessageText!.text);
        }
        finally
        {
            // The template table is static, so it must be restored even when an assertion fails,
            // or later tests would find no box.
            UIModules.Register();
        }
    }

    /// <summary>
    /// The caption is the text on the button's child named info; a template without that child
    /// makes this throw.
    /// </summary>
    private static string Label(CButton button) => button.Transform.FindChild("info")!.Owner.Get<CText>()!.text;

    public sealed class MessageTarget : Component
    {
        public int Calls;

        /// <summary>
        /// Found by name at run time, so it must match the event string passed to show.
        /// </summary>
        public void OnBoxButton() => Calls++;
    }
}
