/*
 * Checks how many fixed steps a frame runs, how frames are paced, and how a quit ends the loop.
 * The virtual clock makes elapsed time exact: Frame advances it by hand, while FrameDriver.Run
 * moves it on by waiting. StepCounter notes the delta seen inside each fixed step, which the tests
 * compare with the frame's own delta and step count.
 */
namespace Tavra.Tests.Engine;

public class FixedStepTests : EngineTestBase
{
    private sealed class StepCounter : Component
    {
        public readonly List<float> Deltas = [];

        protected override void OnFixedStep() => Deltas.Add(Time.Delta);
    }

    public static TheoryData<float, int[]> Cases => new()
    {
        // Frame times 0.016, 0.016, 0.05, 0.2, 0.001 s; the fourth frame owes 10 steps and gets 8.
        { 1f, [0, 1, 3, 8, 0] },
        { 0.3f, [0, 0, 1, 3, 0] },
        { 0f, [0, 0, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Steps_a_frame_follow_the_scaled_time_owed(float scale, int[] expected)
    {
        double[] frameTimes = [0.016, 0.016, 0.05, 0.2, 0.001];
        var counter = new SceneObject("c").Add<StepCounter>();
        Time.Scale = scale;
        var steps = new List<int>();
        foreach (var dt in frameTimes)
        {
            Frame(dt);
            steps.Add(FrameDriver.FixedStepsThisFrame);
            Assert.Equal((float)dt, Time.UnscaledDelta, 5);
            Assert.Equal((float)(dt * scale), Time.Delta, 5);
        }
        Assert.Equal(expected, steps);
        // Inside a fixed step Time.Delta reads the 0.02 s step, whatever the scale or frame
        // length.
        Assert.All(counter.Deltas, d => Assert.Equal(0.02f, d));
        Assert.Equal(frameTimes.Length, Time.FrameCount);
    }

    [Fact]
    public void A_steady_frame_of_one_step_runs_one_step_every_frame()
    {
        var counter = new SceneObject("c").Add<StepCounter>();
        Frames(500, 0.02);
        // Repeated adding of 0.02 must not let rounding lose or gain a step over the 500 frames.
        Assert.Equal(500, counter.Deltas.Count);
    }

    [Fact]
    public void Run_paces_frames_at_the_target_rate_on_the_clock()
    {
        FrameDriver.TargetFrameRate = 45;
        FrameDriver.Run(frames: 46);
        // The first frame comes at once, each later one 1/45 s after the one before.
        Assert.Equal(1.0, Clock.RealSeconds, 6);
        Assert.Equal(46, Time.FrameCount);
    }

    private sealed class QuitsFromAWorker : Component
    {
        protected override void OnFrame()
        {
            if (Time.FrameCount != 3) return;
            var worker = new Thread(Application.Quit);
            worker.Start();
            // Joining puts the quit request inside frame 3, so the count asserted below does not
            // depend on thread timing.
            worker.Join();
        }
    }

    [Fact]
    public void A_quit_asked_of_the_application_from_another_thread_ends_the_loop_after_that_frame()
    {
        try
        {
            new SceneObject("q").Add<QuitsFromAWorker>();
            FrameDriver.Run(frames: 100);
            Assert.Equal(3, Time.FrameCount);
        }
        finally
        {
            // The quit flag is the application's; a fresh configuration clears it for the other tests.
            Application.Configure(new ApplicationOptions { DataFolder = Path.GetTempPath() });
        }
    }
}
