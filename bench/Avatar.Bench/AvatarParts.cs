/*
 * Times two avatar jobs without a window and returns one summary line for the caller to print. Run
 * builds a content package in a temporary folder, starts the client on it, then calls Steps and
 * Hang, and at the end resets the engine and deletes the folder. Steps and Hang warm up both
 * sides, alternate them round by round so that changes in machine speed fall on both, and divide
 * one median by the other. Steps must advance the same clock that Engine.Reset was given, since
 * that is what drives the physics steps.
 */
using System.Diagnostics;
using System.Globalization;
using Client.Core;
using Client.Resources;
using Client.UI;
using Client.World;
using Tavra;

namespace Avatar.Bench;

/// <summary>
/// The avatars' own parts, headless: (1) 200 avatars' animation players ticking their clip nodes in physics
/// steps (a walk looping, an event each pass) against a plain loop doing the same clock sums and event checks;
/// (2) a sword hung on a mark point and taken off through the pool against a fresh copy of its template made and
/// destroyed each time; (3) bytes allocated a step by the players, the event messages aside.
/// </summary>
internal static class AvatarParts
{
    private const int Count = 200;
    /// <summary>
    /// Seconds a tick. The virtual clock advances by it and the plain loop adds it by hand, so both
    /// sides cover the same time: a one-second pass is about 50 ticks.
    /// </summary>
    private const float Step = 0.02f;

    public static string Run(bool quick)
    {
        var clock = new VirtualTimeSource();
        Engine.Reset(clock);
        string folder = Directory.CreateTempSubdirectory("avatar-parts-bench-").FullName;
        try
        {
            var package = Path.Combine(folder, "package.zip");
            Packer.ContentBuilder.Build(ContentFolder(), Path.Combine(folder, "stage"), package, TextWriter.Null);
            Application.Configure(new ApplicationOptions { DataFolder = Path.Combine(folder, "data"), PackageFile = package });
            // Reads back the folders that Configure has just set, so it has to follow that call.
            GlobalPath.SetBaseFolders(Application.DataFolder, Application.StreamingFolder, Application.PackageFile);
            StartScreen.Register("bench", startUp: false);
            Scenes.Load(0);
            FrameDriver.Step();
            CResourcePool.getInstance();
            // Hang takes its sword template from this manager's SourcePool, so the modules are
            // initialised before any measuring.
            CModuleManager.getInstance()!.InitModule();
            // Odd counts, so Median lands on the true middle: index 7 of 15, or 20 of 41.
            int rounds = quick ? 15 : 41;
            var (step, stepBytes) = Steps(clock, rounds, quick ? 200 : 600);
            var hang = Hang(rounds, quick ? 100 : 300);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "avatar parts: {0} players ticked against a plain loop of the same clock sums and event checks ({1} rounds interleaved, medians); a sword hung and taken off through the pool against a fresh template copy made and destroyed",
                Count, rounds));
            Console.WriteLine("differs: the players also check locks, queues, pauses and the joy-check flag, and post their events through the message bus (no listener here)");
            return string.Format(CultureInfo.InvariantCulture, "avatars bench: step={0:F2} hang={1:F2} alloc={2}", step, hang, stepBytes);
        }
        finally
        {
            // The engine was configured with a package inside the folder, so it is reset before
            // the folder goes. A failed delete is ignored, so it can't replace the result or an
            // earlier exception.
            Engine.Reset();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Climbs from the program's own folder towards the root and returns the first "content" that
    /// holds "bundles". Checking for "bundles" passes over unrelated folders called "content".
    /// Throws once there is no parent left.
    /// </summary>
    private static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "content", "bundles"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("content/ not found above " + AppContext.BaseDirectory);
    }

    private static (double Ratio, long Bytes) Steps(VirtualTimeSource clock, int rounds, int steps)
    {
        var players = new AvatarAnimation[Count];
        for (int i = 0; i < Count; i++)
        {
            var model = new SceneObject("model_" + i);
            var clips = model.Add<ClipListPlayer>();
            clips.AddClip(new PoseClip("1001_walk", [], 1f), "1001_walk");
            var anim = new AvatarAnimation { entity = model };
            var node = new AnimationClipNode("1001_walk", 1f) { clipName = "1001_walk", wrapMode = WrapMode.Loop, m_AnimSpeed = 1 };
            // The 0.5 is the fraction the plain loop tests and the length 1 is its divisor, so
            // change them together.
            node.addClipEvent("step", "Anim_Sound", 0.5f, "wav_step");
            anim.lstAniamtion.Add(node);
            anim.onAwake();
            anim.setAnimation(clips);
            anim.play("walk");
            players[i] = anim;
        }
        // The plain side: the same clocks, fractions, wraps and event checks in arrays.
        var time = new float[Count];
        var rate = new float[Count];
        var fired = new bool[Count];
        int plainEvents = 0;
        void Plain()
        {
            for (int i = 0; i < Count; i++)
            {
                // A finished pass spends a whole tick on the reset, adding no time. Clearing fired
                // here is what lets the event count once in each pass: it fires about the 25th
                // tick, then waits for the next wrap.
                if (rate[i] >= 1f) { time[i] = 0; rate[i] = 0; fired[i] = false; continue; }
                time[i] += Step;
                rate[i] = time[i] / 1f;
                if (!fired[i] && rate[i] >= 0.5f) { fired[i] = true; plainEvents++; }
            }
        }
        void Ours()
        {
            foreach (var p in players) p.onUpdate();
        }
        // Both sides tick in the engine's physics steps (one a frame here), from one component.
        var driver = new SceneObject("driver").Add<StepDriver>();
        var ours = new List<double>();
        var plain = new List<double>();
        double Run(Action tick, int count)
        {
            // Swapping the delegate on one shared component gives both sides the same frame and
            // call overhead inside the timed span.
            driver.Tick = tick;
            long t = Stopwatch.GetTimestamp();
            for (int s = 0; s < count; s++)
            {
                clock.Advance(Step);
                FrameDriver.Step();
            }
            return Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        Run(Ours, steps);
        Run(Plain, steps);
        for (int r = 0; r < rounds; r++)
        {
            ours.Add(Run(Ours, steps));
            plain.Add(Run(Plain, steps));
        }
        // The bytes a step, the event messages aside (one parameter object an event): counted with events off.
        foreach (var p in players) p.CurrentAnimation!.activeEvent = false;
        driver.Tick = Ours;
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Calls the players directly, so the frame driver's own allocations stay out. The division
        // below is in whole numbers: 150 bytes over 200 steps reports 0.
        for (int s = 0; s < steps; s++) Ours();
        long bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / steps;
        // Gives the plain loop's counter a reader. The boxing it causes comes after the bytes were
        // taken.
        GC.KeepAlive(plainEvents);
        return (Median(ours) / Median(plain), bytes);
    }

    private static double Hang(int rounds, int times)
    {
        var avatar = CResourceManager.getInstance().loadAvatar("ava_nvzhu")!.Get<CAvatar>()!;
        avatar.createModel(false, "", 1);
        var marks = avatar.avatarMarkPoint;
        var template = CModuleManager.getInstance()!.SourcePool!.GetSync("obj_weapon_demo", "obj_weapon_demo", "")!;
        var hand = marks.getMarkPoint("mark_handpoint")!;
        var pooled = new List<double>();
        var fresh = new List<double>();
        void Pooled()
        {
            marks.addWidgetToMarkPoint("obj_weapon_demo", "mark_handpoint");
            marks.removeWidgetInMarkPoint("mark_handpoint", "obj_weapon_demo", true);
        }
        void Fresh()
        {
            var copy = ObjectCopier.Copy(template);
            copy.Transform.SetParent(hand.Transform, false);
            // Destroyed inside the timed loop, so the fresh side pays for teardown as well as for
            // copying.
            copy.DestroyNow();
        }
        for (int w = 0; w < times; w++) { Pooled(); Fresh(); }
        for (int r = 0; r < rounds; r++)
        {
            long t = Stopwatch.GetTimestamp();
            for (int i = 0; i < times; i++) Pooled();
            pooled.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            t = Stopwatch.GetTimestamp();
            for (int i = 0; i < times; i++) Fresh();
            fresh.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        // Below 1 the pool is faster: 0.50 means half the time of a fresh copy.
        return Median(pooled) / Median(fresh);
    }

    private sealed class StepDriver : Component
    {
        public Action? Tick;
        /// <summary>
        /// With no Tick set a physics step does nothing.
        /// </summary>
        protected override void OnFixedStep() => Tick?.Invoke();
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}
