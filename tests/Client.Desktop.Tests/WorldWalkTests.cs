using System.Globalization;
using System.Text;
using Client.World;
using Tavra;

namespace Client.Desktop.Tests;

/// <summary>
/// The walk of the own player as a player meets it, in this process on a virtual clock of one physics step a
/// frame: the client walks the road against the local servers, logs in, the demo bar's "world" loads scene 5,
/// and the sample main script makes its player; a tap injected on the ground past the crates walks the player
/// there, the step recorder's messages reaching the main script every six physics steps, then its arrival.
/// </summary>
public sealed class WorldWalkTests : IAsyncLifetime
{
    private RoadRun road = null!;
    private readonly VirtualTimeSource clock = new();
    private readonly FrameLines log = new();
    private TextWriter? output;

    public async Task InitializeAsync() => road = await RoadRun.StartAsync();

    public async Task DisposeAsync()
    {
        FrameDriver.SendQuit();
        if (output is not null) EngineLog.Output = output;
        Client.Script.CLuaMain.StartGlobals.Remove("DEMO_NAME");
        WorldDemo.Only(null);
        Engine.Reset();
        await road.DisposeAsync();
    }

    /// <summary>Log lines with the frame they came in.</summary>
    private sealed class FrameLines : TextWriter
    {
        private readonly StringBuilder partial = new();
        public readonly List<(int Frame, string Text)> Lines = new();
        public override Encoding Encoding => Encoding.UTF8;

        public override void Write(char value)
        {
            lock (Lines)
            {
                if (value != '\n') partial.Append(value);
                else
                {
                    Lines.Add((Time.FrameCount, partial.ToString()));
                    partial.Clear();
                }
            }
        }

        public override void WriteLine(string? value)
        {
            lock (Lines) Lines.Add((Time.FrameCount, partial + value));
            lock (Lines) partial.Clear();
        }

        public List<(int Frame, string Text)> Starting(string start)
        {
            lock (Lines) return Lines.Where(l => l.Text.StartsWith(start, StringComparison.Ordinal)).ToList();
        }

        public override string ToString()
        {
            lock (Lines) return string.Join(" | ", Lines.TakeLast(40).Select(l => l.Frame + ": " + l.Text));
        }
    }

    [Fact]
    public void After_world_a_tap_on_the_ground_brings_step_messages_every_six_steps_and_the_arrival_there()
    {
        Engine.Reset(clock);
        Client.Core.CRoot._root = null;
        Client.Core.CRoot._transform = null;
        Client.Core.CRoot._gameobject = null;
        Application.Configure(new ApplicationOptions { DataFolder = Path.Combine(road.Folder, "data"), PackageFile = road.Package });
        Client.Core.GlobalPath.SetBaseFolders(Application.DataFolder, Application.StreamingFolder, Application.PackageFile);
        Client.Core.CSecure.Reload();
        Client.Script.ScriptHost.InstallTavraLibraries();
        Client.UI.StartScreen.Register(Program.Title);
        SampleScene.Register();
        WorldScene.Register(Program.Title);
        WorldDemo.Only(MotionDemo.PartName);
        Client.Script.CLuaMain.StartGlobals["DEMO_NAME"] = "world";
        output = EngineLog.Output;
        EngineLog.Output = log;
        var input = new InputFrame();

        // The road, the login and "world": the script's player stands in scene 5, the crates beside it.
        StepUntil(() => log.Starting("LUA: world\tplayer ready").Count > 0 && MotionDemo.Current is { Crates.Count: 3 }, "the script's player in the world", input);
        var demo = WorldDemo.Current!;
        Assert.True(demo.ScriptDriven);

        // A tap on the ground past the crates: down one frame, up the next, at the target's screen point.
        var target = MotionDemo.CornerB;
        var screen = Camera.Main!.WorldToScreen(target);
        var at = new Vector2(screen.X, screen.Y);
        // As a player would, it taps once the loading screens have gone from over the ground.
        StepUntil(() => !Client.UI.CUITool.IsPointerOverUIObject(at), "the ground clear of UI (over it: " + Over(at) + ")", input, maxFrames: 900);
        input.Touches.Add(new Touch(0, at, Vector2.Zero, TouchPhase.Began));
        Step(input);
        input.Touches.Clear();
        input.Touches.Add(new Touch(0, at, Vector2.Zero, TouchPhase.Ended));
        Step(input);
        input.Touches.Clear();
        var rays = Client.UI.CRayCastManager.getInstance();
        StepUntil(() => log.Starting("LUA: main player walks to").Count > 0, "the walk (ray manager on " + rays.IsActive + ", last hit "
            + rays.LastHit?.Object.Name + ", a call " + (rays.EventCall_RayHit is not null) + ", over UI " + Over(at)
            + ", input on " + Client.UI.InputMotion.IsActive + ", tap at " + at + ")", input, maxFrames: 10);
        StepUntil(() => log.Starting("LUA: main player arrived").Count > 0, "the arrival", input, maxFrames: 1500);

        var walks = log.Starting("LUA: main player walks to\t");
        Assert.True(walks.Count == 1, log.ToString());
        var tapped = Numbers(walks[0].Text);
        Assert.InRange(tapped[0], target.X - 0.1, target.X + 0.1);
        Assert.InRange(tapped[1], target.Z - 0.1, target.Z + 0.1);

        // Steps every six physics steps (0.12 s, one a frame here) while it walks, after the walk began.
        var steps = log.Starting("LUA: main player step\t").Where(l => l.Frame >= walks[0].Frame).ToList();
        var arrived = log.Starting("LUA: main player arrived")[0];
        Assert.True(steps.Count >= 10, log.ToString());
        var walking = steps.Where(s => s.Frame < arrived.Frame).ToList();
        var gaps = walking.Zip(walking.Skip(1), (a, b) => b.Frame - a.Frame).ToList();
        Assert.True(gaps.All(g => g == 6), "frames between steps: " + string.Join(",", gaps));
        Assert.Contains("local ret = {{x=", steps[0].Text);

        // It went round the crates, not through them: no step point inside a crate.
        foreach (var s in walking)
        {
            var p = StepPoint(s.Text);
            foreach (var crate in MotionDemo.CratePlaces)
                Assert.False(MathF.Abs(p.X - crate.X) < 0.5f && MathF.Abs(p.Z - crate.Z) < 0.5f, $"step {p} inside the crate at {crate}");
        }

        // Arrived where the tap was, within 0.2 in x and z.
        var end = Numbers(arrived.Text);
        // The recorder follows the script's player.
        var stands = CPlayerStep.getInstance().m_Avatar!.Transform.Position;
        Assert.InRange(end[0], tapped[0] - 0.2, tapped[0] + 0.2);
        Assert.InRange(end[1], tapped[1] - 0.2, tapped[1] + 0.2);
        Assert.InRange(stands.X, tapped[0] - 0.2, tapped[0] + 0.2);
        Assert.InRange(stands.Z, tapped[1] - 0.2, tapped[1] + 0.2);
    }

    private static string Over(Vector2 at)
    {
        var hits = new List<Tavra.Canvas.CanvasHit>();
        Tavra.Canvas.CanvasEventSystem.HitTestAll(at, hits);
        return string.Join(",", hits.Select(h => h.Object.Name + "/" + h.Object.Transform.Parent?.Owner.Name + "/" + h.Canvas.Owner.Name + " " + Application.ScreenWidth + "x" + Application.ScreenHeight));
    }

    private static double[] Numbers(string line) =>
        line.Split('\t', StringSplitOptions.RemoveEmptyEntries).Skip(1).Select(t => double.Parse(t, CultureInfo.InvariantCulture)).ToArray();

    private static Vector3 StepPoint(string line)
    {
        string text = line[(line.IndexOf("{{", StringComparison.Ordinal) + 2)..];
        float Field(string name)
        {
            int i = text.IndexOf(name + "=", StringComparison.Ordinal) + name.Length + 1;
            int j = text.IndexOfAny([',', '}'], i);
            return float.Parse(text[i..j], CultureInfo.InvariantCulture);
        }
        return new Vector3(Field("x"), Field("y"), Field("z"));
    }

    private void Step(InputFrame input)
    {
        clock.Advance(Time.FixedStep);
        Input.BeginFrame(input);
        FrameDriver.Step();
    }

    private void StepUntil(Func<bool> done, string what, InputFrame input, int maxFrames = 20000)
    {
        for (int i = 0; !done(); i++)
        {
            if (i > maxFrames && Environment.GetEnvironmentVariable("TAVRA_WALK_LOG") is { Length: > 0 } dump)
                lock (log.Lines) File.WriteAllLines(dump, log.Lines.Select(l => l.Frame + ": " + l.Text));
            if (i > maxFrames) throw new TimeoutException(what + " did not come within " + maxFrames + " frames; log: " + log);
            Step(input);
            // The servers, the downloads and the bundles answer on other threads.
            Thread.Sleep(1);
        }
    }
}
