/*
 * Builds one scene with a game side and a plain side for two kinds of work, followers and the
 * rest, then times them and compares their managed bytes. The engine is reset onto the virtual
 * clock and the resources are set up first, since the flip-books load their atlas through them.
 * One local function moves targets, deals out the scheduled events and runs an engine frame; the
 * wait for the atlas, the timing and the byte counts all go through it. They share one frame
 * counter that keeps running from phase to phase. The exit code is 0 when both ratios and the byte
 * count meet their limits, otherwise 1.
 */
using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using Client.Core;
using Client.Resources;
using Client.UI;
using Interaction.Bench;
using Tavra;
using Tavra.Canvas;
using Tavra.Widgets;

// Usage: dotnet run -c Release --project bench/Interaction.Bench -- [--quick]
// Headless on a virtual clock, no drawing. Four groups in one scene, one active at a time, in
// interleaved rounds: the followers (300 toolkit name plates, 50 canvas followers) and the rest (300
// layered health bars, 20 flip-books, 20 hopping logos, the skill wheel turning; every 10th frame 30 bars
// take damage), each beside a baseline of plain components doing the same maths and writing the same
// transforms and bar values. The ratios are medians of the per-frame times; alloc is the managed bytes of
// a steady frame (no damage, no wheel step, no new hop) that the game groups take beyond the plain ones (the
// scene itself, the canvas and the images' writes, costs the same on both sides and is printed too).
bool quick = args.Contains("--quick");
int rounds = quick ? 5 : 21, framesPerRound = quick ? 100 : 400;

var folder = Directory.CreateTempSubdirectory("interaction-bench-").FullName;
try
{
    var clock = new VirtualTimeSource();
    Engine.Reset(clock);
    // Log lines go nowhere, so writing them out is not part of the timed frames.
    EngineLog.Output = TextWriter.Null;
    Application.SetScreenSize(1280, 720);
    SetUpResources(folder);

    var main = new SceneObject("Main Camera") { Tag = "MainCamera" }.Add<Camera>();
    main.Transform.Position = new Vector3(0, 2, -10);
    var ui = new SceneObject("UICamera").Add<Camera>();
    ui.Orthographic = true;
    ui.OrthographicSize = 360;
    ui.Transform.Position = new Vector3(0, 0, -100);
    var canvas = new SceneObject("Canvas").Add<CanvasRoot>();

    // Both sides follow these same objects, and the canvas followers reuse the first 50 of them.
    var targets = new List<Transform>();
    for (int i = 0; i < 300; i++) targets.Add(new SceneObject("target" + i).Transform);
    void MoveTargets(int frame)
    {
        for (int i = 0; i < targets.Count; i++)
        {
            float a = frame * 0.02f + i;
            // Depth runs from 4 to 23 with the camera at -10, so a target is at least 14 units
            // away. The plain followers' scale of 8 over the distance therefore stays below 0.58,
            // never reaches its clamp at 1, and keeps changing as the targets move.
            targets[i].Position = new Vector3(MathF.Sin(a) * 6, 1 + MathF.Cos(a * 0.7f), 4 + (i % 20));
        }
    }

    // ---- followers ----
    var followGame = Group("follow game", canvas.Transform);
    var followBase = Group("follow base", canvas.Transform);
    for (int i = 0; i < 300; i++)
    {
        var plate = Child(followGame, "plate").Add<UIFollow>();
        plate.setUICamera(ui);
        plate.setTarget(targets[i].Owner);
        var plain = Child(followBase, "plate").Add<PlainPlate>();
        plain.Target = targets[i];
        plain.Ui = ui;
        plain.Main = main;
    }
    for (int i = 0; i < 50; i++)
    {
        Rect(followGame, "follow").Owner.Add<CUIFollow>().SetTarget(targets[i].Owner);
        var plain = Rect(followBase, "follow").Owner.Add<PlainCanvasFollow>();
        plain.Target = targets[i];
        plain.Main = main;
    }

    // ---- bars, flip-books, logos, wheel ----
    var barsGame = Group("bars game", canvas.Transform);
    var barsBase = Group("bars base", canvas.Transform);
    var gameBars = new List<CBloodProgress>();
    var plainBars = new List<PlainBars>();
    for (int i = 0; i < 300; i++)
    {
        var blood = Child(barsGame, "blood").Add<CBloodProgress>();
        blood._progressUp = Child(blood.Transform, "up").Add<CUIProgressBar>();
        blood._progressMiddle = Child(blood.Transform, "middle").Add<CUIProgressBar>();
        blood._progressDown = Child(blood.Transform, "down").Add<CUIProgressBar>();
        gameBars.Add(blood);
        var plain = Child(barsBase, "blood").Add<PlainBars>();
        plain.Up = Child(plain.Transform, "up").Add<CUIProgressBar>();
        plain.Middle = Child(plain.Transform, "middle").Add<CUIProgressBar>();
        plain.Down = Child(plain.Transform, "down").Add<CUIProgressBar>();
        plainBars.Add(plain);
    }
    // Gives demo_anim-0 to demo_anim-7, the same run of frames as the game flip-book's prefix and
    // end index of 7 below; change them together or the two sides play different books.
    var names = Enumerable.Range(0, 8).Select(n => "demo_anim-" + n.ToString(CultureInfo.InvariantCulture)).ToArray();
    var flipbooks = new List<CImageAnimation>();
    for (int i = 0; i < 20; i++)
    {
        // Made inactive and switched on only once the fields are set, so the animation is never
        // active with its default prefix and range.
        var rect = Rect(barsGame, "flip", inactive: true);
        rect.Owner.Add<CImage>();
        var flip = rect.Owner.Add<CImageAnimation>();
        flip.StrNamePrefix = "demo_anim-";
        flip.IntSpriteEndIndex = 7;
        flip.IntFramesPerSecond = 30;
        flip.BlLoop = true;
        rect.Owner.Active = true;
        flipbooks.Add(flip);
        var plainRect = Rect(barsBase, "flip");
        var plain = plainRect.Owner.Add<PlainFlipbook>();
        plain.Image = plainRect.Owner.Add<CImage>();
        plain.Names = names;
        plain.Image.SetSpriteName(names[0]);
    }
    var logos = new List<UITimeAxisLogo>();
    for (int i = 0; i < 20; i++)
    {
        logos.Add(Child(barsGame, "logo").Add<UITimeAxisLogo>());
        Child(barsBase, "logo").Add<PlainHop>();
    }
    var wheel = Child(barsGame, "wheel").Add<UISkillRoll>();
    for (int i = 0; i < 5; i++) wheel.addSkillButton(Child(wheel.Transform, "skill").Add<UISkillButton>());
    wheel.createSkillRoll(12);
    wheel.skillStart();
    var plainWheel = Child(barsBase, "wheel").Add<PlainWheel>();
    plainWheel.Axis = Child(plainWheel.Transform, "aixes").Transform;
    for (int i = 0; i < 5; i++)
    {
        // The same button components as the game's buttons (a toolkit button, the two selection tweens).
        var button = Child(plainWheel.Axis, "skill");
        button.Add<CUIButton>();
        plainWheel.Alphas.Add(button.Add<AlphaTween>());
        plainWheel.Scales.Add(button.Add<ScaleTween>());
        plainWheel.Buttons.Add(button.Transform);
    }

    float[] health = Enumerable.Repeat(1f, 300).ToArray();
    // Wait for the flip-books' atlas (loaded in the background) before anything is timed.
    int frame = 0;
    var waited = Stopwatch.StartNew();
    // All groups are still active here, so the flip-books get their frames. The virtual clock does
    // not wait for a background load, hence the real sleep and the limit in real time; a negative
    // frame number counts as not loaded yet.
    while (flipbooks.Any(f => f.LastFrameNumber < 0) && waited.Elapsed < TimeSpan.FromSeconds(20))
    {
        Step(ref frame);
        Thread.Sleep(1);
    }
    if (flipbooks.Any(f => f.LastFrameNumber < 0)) throw new InvalidOperationException("the flip-books' atlas did not load");

    void Step(ref int f)
    {
        MoveTargets(f);
        // Both sides are hit whichever group is on, so their health stays equal and the calls cost
        // the same in each timing.
        if (f % 10 == 0)
            for (int i = 0; i < 30; i++)
            {
                // Each hit takes the next 30 bars: frame 0 hits 0 to 29, frame 10 hits 30 to 59,
                // and frame 100 starts again at 0. A bar is thus hit every 100 frames, or 2
                // virtual seconds, which leaves the plain bar's one-second trail time to finish.
                int b = (f / 10 * 30 + i) % 300;
                health[b] -= 0.05f;
                // Wraps instead of stopping at zero, so every hit still changes the bar however
                // long the run.
                if (health[b] < 0) health[b] += 1;
                gameBars[b].SmoothWayValue(health[b]);
                plainBars[b].Hit(health[b]);
            }
        if (f % 25 == 0)
        {
            wheel.setRollPos(1);
            plainWheel.Turn();
        }
        // 60 frames of 0.02 s are the 1.2 s each hop takes, so a new one starts as the last ends:
        // towards 1 at frame 0, towards 0 at frame 60. The plain logos turn round by themselves
        // and need no call.
        if (f % 60 == 0)
            foreach (var logo in logos) logo.boundToValue(f / 60 % 2 == 0 ? 1 : 0, 1.2f);
        // The clock moves before the engine steps, so the frame sees a delta of 20 ms.
        clock.Advance(0.02);
        FrameDriver.Step();
        f++;
    }

    // Turns one group on, lets five untimed frames absorb the cost of activation, and returns the
    // mean microseconds a frame: 20 ms over 400 frames gives 50. The group is switched off again
    // at the end, because the next timing relies on its own group being the only active one.
    double TimeGroup(SceneObject group, ref int f)
    {
        group.Active = true;
        for (int i = 0; i < 5; i++) Step(ref f);
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < framesPerRound; i++) Step(ref f);
        watch.Stop();
        group.Active = false;
        return watch.Elapsed.TotalMilliseconds * 1000 / framesPerRound;
    }

    // The groups were all on for the atlas wait; from here each measurement turns on just what it
    // needs.
    foreach (var g in new[] { followGame, followBase, barsGame, barsBase }) g.Active = false;
    var times = new Dictionary<SceneObject, List<double>> { [followGame] = new(), [followBase] = new(), [barsGame] = new(), [barsBase] = new() };
    for (int r = 0; r < rounds; r++)
    {
        // Odd rounds swap game and plain within each pair, so a slow drift of the machine does not
        // always fall on the same side.
        var order = r % 2 == 0 ? new[] { followGame, followBase, barsGame, barsBase } : new[] { followBase, followGame, barsBase, barsGame };
        foreach (var g in order) times[g].Add(TimeGroup(g, ref frame));
    }
    static double Median(List<double> v)
    {
        var s = v.Order().ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    // Managed bytes of a steady frame (no damage, no wheel step, no new hop) with the given groups on.
    long SteadyBytes(ref int f, params SceneObject[] on)
    {
        foreach (var g in on) g.Active = true;
        // Gives first-use allocations after activation a chance to happen before counting starts.
        for (int i = 0; i < 30; i++) Step(ref f);
        long total = 0;
        int count = 0;
        for (int i = 0; i < 200; i++)
        {
            // Decided before the step, which raises f. Other frames still run to keep the schedule
            // going, but their bytes are dropped: any 200 frames in a row hold 20 multiples of 10
            // and 4 more of 25, leaving 176 counted.
            bool steady = f % 10 != 0 && f % 25 != 0 && f % 60 != 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            Step(ref f);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (!steady) continue;
            total += bytes;
            count++;
        }
        foreach (var g in on) g.Active = false;
        // Whole-number division, so fewer than 176 bytes over the counted frames reads as 0.
        return count == 0 ? 0 : total / count;
    }
    long plainBytes = SteadyBytes(ref frame, followBase, barsBase);
    long gameBytes = SteadyBytes(ref frame, followGame, barsGame);
    // The scene with every group off (the canvas, the resource layer) has a cost of its own, the same on both sides.
    long emptyBytes = SteadyBytes(ref frame);
    // Clamped, so a plain side that allocates more than the game side reads as 0 and not as a
    // negative count.
    long alloc = Math.Max(0, gameBytes - plainBytes);

    var inv = CultureInfo.InvariantCulture;
    double followGameUs = Median(times[followGame]), followBaseUs = Median(times[followBase]);
    double barsGameUs = Median(times[barsGame]), barsBaseUs = Median(times[barsBase]);
    double followRatio = followGameUs / followBaseUs, barsRatio = barsGameUs / barsBaseUs;
    Console.WriteLine(string.Format(inv, "followers: game {0:F1} us a frame, plain {1:F1} us; the rest: game {2:F1} us, plain {3:F1} us ({4} rounds of {5} frames, interleaved, medians)",
        followGameUs, followBaseUs, barsGameUs, barsBaseUs, rounds, framesPerRound));
    Console.WriteLine(string.Format(inv, "managed bytes a steady frame: game {0}, plain {1}, the scene with every group off {2}; alloc is the game's over the plain side's", gameBytes, plainBytes, emptyBytes));
    Console.WriteLine("what differs: the game's components carry their fields, cases and bookkeeping (hidden by scale, cameras cached and checked, wrap-arounds, the wheel's ring); the plain ones only the maths and the writes");
    bool met = followRatio <= 1.5 && barsRatio <= 1.3 && alloc == 0;
    Console.WriteLine(met ? "targets met: follow <= 1.5, bars <= 1.3, 0 bytes a steady frame" : "target missed: follow <= 1.5, bars <= 1.3, 0 bytes a steady frame");
    Console.WriteLine(string.Format(inv, "interaction bench: follow={0:F3} bars={1:F3} alloc={2}", followRatio, barsRatio, alloc));
    return met ? 0 : 1;
}
finally
{
    Engine.Reset();
    // A folder that cannot be deleted because of an IO error is left behind; letting the exception
    // out of the finally block would replace the bench's own result or error.
    try { Directory.Delete(folder, true); } catch (IOException) { }
}

// Groups carry a RectTransform because the plain canvas follower casts its parent to one.
static SceneObject Group(string name, Transform canvas)
{
    var obj = new SceneObject(name).Add<RectTransform>();
    obj.SetParent(canvas, false);
    return obj.Owner;
}

// The parent may be a SceneObject or a Transform; anything else fails in the cast.
static SceneObject Child(object parent, string name)
{
    var obj = new SceneObject(name);
    var t = parent is SceneObject o ? o.Transform : (Transform)parent;
    obj.Transform.SetParent(t, false);
    return obj;
}

static RectTransform Rect(SceneObject parent, string name, bool inactive = false)
{
    var obj = new SceneObject(name, active: !inactive);
    var rect = obj.Add<RectTransform>();
    rect.SetParent(parent.Transform, false);
    rect.SizeDelta = new Vector2(96, 96);
    return rect;
}

// The resource layer on a data folder holding the flip-books' atlas bundle.
static void SetUpResources(string folder)
{
    var data = Path.Combine(folder, "data");
    Directory.CreateDirectory(data);
    var package = Path.Combine(folder, "game.apk");
    // Opening in create mode and disposing at once writes a valid archive with no entries.
    using (ZipFile.Open(package, ZipArchiveMode.Create)) { }
    GlobalPath.SetBaseFolders(data, package + "!assets", package);
    GlobalPath.ResetSettings();
    GlobalConfigure.OPEN_STREAM_ASSET = false;
    GlobalConfigure.CensusAsset = false;
    var modules = Tests.Shared.ModuleRoot.Start();
    // The bundle has to be written as a loose file, so a package prefix in the path is swapped for
    // the plain one; a path without it stays as it is.
    var path = GlobalPath.GetAssetPath("ui_demo_anim", "ui").Replace(GlobalPath.PATH_ASSETBUNDLE_APK, GlobalPath.PATH_ASSETBUNDLE, StringComparison.Ordinal);
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    Packer.BundleBuilder.Build(Path.Combine(ContentFolder(), "bundles", "ui_demo_anim"), path);
}

// Climbs from the program's own folder until a parent holds content/bundles, so the bench does not
// depend on the working directory.
static string ContentFolder()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (Directory.Exists(Path.Combine(dir.FullName, "content", "bundles"))) return Path.Combine(dir.FullName, "content");
    throw new DirectoryNotFoundException("content/ not found above " + AppContext.BaseDirectory);
}
