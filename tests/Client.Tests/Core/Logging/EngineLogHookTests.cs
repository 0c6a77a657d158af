/*
 * Checks how messages of the engine's own log travel through the console's hook into the log file,
 * the error box and the error text. The console sets the hook on its first frame, so tests call
 * StartConsole before writing to EngineLog. TakeFileLines hands out the lines added since the last
 * call, which lets a test check one step after another. Messages from other threads wait for the
 * next frame, so those tests step the frame driver themselves.
 */
using Client.Core;
using Tavra;

namespace Client.Tests.Core;

public class EngineLogHookTests
{
    private sealed class RecordingBox : IMessageBoxService
    {
        public List<string> Shown { get; } = new();

        public void show_error_box(string btninfo, string receiver, string funcName) => Shown.Add(receiver + "." + funcName);
    }

    private static DebugConsole StartConsole()
    {
        // Getting the instance creates the console but does not hook the log yet; the step below
        // does that.
        var console = DebugConsole.getInstance();
        FrameDriver.Step();
        return console;
    }

    [Fact]
    public void TheHookIsSetOnTheFirstFrameAndLetGoWithTheConsole()
    {
        using var fixture = new CoreFixture(withPackage: false);
        File.WriteAllText(GlobalPath.SERVANT_LOG_FILE, "old");
        var console = DebugConsole.getInstance();
        Assert.Null(EngineLog.Hook);
        FrameDriver.Step();
        Assert.NotNull(EngineLog.Hook);
        // The first frame also removes the log file left from an earlier run, so the old text does
        // not mix with new lines.
        Assert.False(File.Exists(GlobalPath.SERVANT_LOG_FILE));
        Assert.Same(console, DebugConsole.getInstance());
        // Letting go of the hook matters because it is static: left in place, it would keep
        // calling a destroyed console.
        console.Owner.DestroyNow();
        Assert.Null(EngineLog.Hook);
    }

    [Fact]
    public void AnEngineExceptionIsWrittenWithItsStackToTheFileOnlyAndOpensTheBoxWhileTheConsoleIsOn()
    {
        using var fixture = new CoreFixture(withPackage: false);
        var box = new RecordingBox();
        CoreServices.MessageBox = box;
        StartConsole();
        DebugConsole.setActive(true);
        EngineLog.Write(LogKind.Exception, "boom", "at somewhere");
        Assert.Equal(new[] { "CMainwork.backToStartView" }, box.Shown);
        Assert.Equal(new[] { "Error: boom", "at somewhere" }, CoreFixture.TakeFileLines());
        // The stack is kept out of the on-screen error text and goes into the file alone.
        Assert.DoesNotContain("at somewhere", DebugConsole.msg_error);
        // The output has the one line with its cause; the stack is the file's.
        Assert.Equal(new[] { "Exception: boom" }, fixture.EngineLog.Where(l => l.Contains("boom", StringComparison.Ordinal) || l.Contains("somewhere", StringComparison.Ordinal)));

        DebugConsole.setActive(false);
        EngineLog.Write(LogKind.Exception, "quiet", "stack");
        // With the console off the exception is still written to the file, but no second box
        // opens; the one counted here is from the first write.
        Assert.Single(box.Shown);
        Assert.Equal(new[] { "Error: quiet", "stack" }, CoreFixture.TakeFileLines());
    }

    [Fact]
    public void EngineErrorsPassOnlyAtTheLowestErrorLevel()
    {
        using var fixture = new CoreFixture(withPackage: false);
        StartConsole();
        DebugConsole.setActive(true);
        EngineLog.Error("engine error");
        // At the level set by switching on, the engine's own errors are held back; they pass once
        // the level is lowered to ALL_ERROR.
        Assert.Empty(CoreFixture.TakeFileLines());
        DebugConsole._errorLevel = DebugConsole.ErrorLevel.ALL_ERROR;
        EngineLog.Error("engine error");
        Assert.Equal("Error: engine error", CoreFixture.TakeFileLines()[0]);
        // Warnings and failed asserts of the engine stay out of the file even at the lowest error
        // level.
        EngineLog.Warning("ignored");
        EngineLog.Assert(false, "ignored");
        Assert.Empty(CoreFixture.TakeFileLines());
    }

    [Fact]
    public void OneLogCallGivesOneLine()
    {
        using var fixture = new CoreFixture(withPackage: false);
        StartConsole();
        DebugConsole.setActive(true);
        // The console's own log also goes to the engine output, where the hook sees it again; it
        // must not be written a second time, while a message sent straight to the engine must be
        // written once.
        DebugConsole.Log("mine");
        EngineLog.Log("engine's");
        Assert.Equal(new[] { "mine", "engine's" }, CoreFixture.TakeFileLines());
        Assert.Equal(new[] { "mine", "engine's" }, fixture.EngineLog);
    }

    [Fact]
    public void EngineMessagesFromOtherThreadsArriveAtTheNextFrame()
    {
        using var fixture = new CoreFixture(withPackage: false);
        StartConsole();
        DebugConsole.setActive(true);
        var thread = new Thread(() => EngineLog.Log("from a worker"));
        thread.Start();
        // Joining makes sure the message has been handed over before the check, so the empty
        // result shows that it is waiting and not that the thread was slow.
        thread.Join();
        Assert.Empty(CoreFixture.TakeFileLines());
        FrameDriver.Step();
        Assert.Equal(new[] { "from a worker" }, CoreFixture.TakeFileLines());
    }

    [Fact]
    public void TheFrameRateIsTakenEveryThirtiethFrame()
    {
        using var fixture = new CoreFixture(withPackage: false);
        // FPS is static and may hold a value from an earlier test, so it is cleared to make the
        // check for 0 meaningful.
        DebugConsole.FPS = 0;
        StartConsole();
        // StartConsole ran frame 1 and the loop runs frames 2 to 29, so the rate must still be
        // unset after it.
        for (int frame = 2; frame < 30; frame++)
        {
            fixture.Clock.Advance(0.02);
            FrameDriver.Step();
        }
        Assert.Equal(0, DebugConsole.FPS);
        fixture.Clock.Advance(0.02);
        FrameDriver.Step();
        Assert.Equal(30, Time.FrameCount);
        // The 29 clock steps of 0.02 s amount to 0.58 s, and 29 / 0.58 is 50 frames a second; 49
        // is allowed for rounding.
        Assert.InRange(DebugConsole.FPS, 49, 50);
    }

    [Fact]
    public void IoLogsAreSavedWhenTheApplicationPauses()
    {
        using var fixture = new CoreFixture(withPackage: false);
        StartConsole();
        DebugConsole.setActive(true);
        DebugConsole.logIO("x", "io");
        // The pause alone has to trigger the save, as a paused application may be ended without
        // any further call.
        FrameDriver.SendPause(true);
        Assert.Equal("x\n", File.ReadAllText(Path.Combine(fixture.DataFolder, "io.txt")));
    }
}
