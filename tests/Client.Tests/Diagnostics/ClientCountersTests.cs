/*
 * Proves that the counter reader notices leaks. A reading is taken, one leak is planted by name,
 * and a second reading must differ in the counter that belongs to it. Two readings with nothing in
 * between must be equal, or a difference would prove nothing. Some counters cover the whole
 * process, such as threads and open files, so what a test plants there is undone on disposal,
 * before the resource fixture goes.
 */
using Client.Core;
using Client.Tests.Resources;
using Tavra;
using Tavra.Tests.Audio;

namespace Client.Tests.Diagnostics;

/// <summary>The soak's counter reader against a planted leak of each kind: each must show as a counter
/// that differs from the reading before it, and only leaks may.</summary>
[Collection(ProcessCountersCollection.Name)]
public sealed class ClientCountersTests : IDisposable
{
    private readonly ResourceFixture f = new();
    /// <summary>
    /// Undo steps, added by Plant as it creates something that would outlive the test.
    /// </summary>
    private readonly List<Action> cleanUp = new();

    public ClientCountersTests()
    {
        // One asset with two templates, so the leak can ask for "tex_faces" inside "tex_icons";
        // without the stub there would be nothing to load and no use to count.
        f.Stub.Add(GlobalPath.GetAssetPath("tex_icons", "tex"), new StubTemplate("tex_icons"), new StubTemplate("tex_faces"));
        f.Stub.Add(GlobalPath.GetAssetPath("obj_tree", "obj"), new StubTemplate("obj_tree"));
    }

    public void Dispose()
    {
        // Runs before the fixture is disposed, because the open file lies under the fixture's root
        // folder and should be closed by then.
        foreach (var action in cleanUp) action();
        f.Dispose();
    }

    /// <summary>
    /// The second value is a prefix of the expected difference, not a full name: "objects." accepts
    /// any counter of that group.
    /// </summary>
    public static TheoryData<string, string> Leaks => new()
    {
        { "a source use not given back", "resources.counter.sources" },
        { "a parked copy destroyed behind the pool", "resources.pool.parked" },
        { "a timer left", "core.timers" },
        { "a thread left", "process.threads" },
        { "a file left open", "process.files.file" },
        { "a Lua state left", "script.states" },
        { "a sound left playing", "audio.playing" },
        { "an object left in the scene", "objects." },
    };

    [Theory]
    [MemberData(nameof(Leaks))]
    public void Each_planted_leak_is_named(string leak, string counter)
    {
        var before = ClientCounters.Read();
        // The control reading: if it already differed, the check after Plant could pass on noise
        // alone.
        Assert.Null(ClientCounters.FirstDifference(before, ClientCounters.Read()));

        Plant(leak);

        var differences = ClientCounters.Differences(before, ClientCounters.Read()).ToList();
        // Other counters may change as well, since an object with a sound also adds to the scene,
        // so one matching entry is enough.
        Assert.Contains(differences, d => d.StartsWith(counter, StringComparison.Ordinal));
    }

    [Fact]
    public void Extra_counters_are_compared_too_and_a_missing_one_counts_as_zero()
    {
        var before = ClientCounters.Read(new Dictionary<string, long> { ["servers.voice-uploads"] = 0 });
        // The second reading lacks the extra counter, which then counts as 0 and equals the 0 read
        // before.
        Assert.Null(ClientCounters.FirstDifference(before, ClientCounters.Read()));
        Assert.Equal("servers.voice-uploads: 0 -> 2",
            ClientCounters.FirstDifference(before, ClientCounters.Read(new Dictionary<string, long> { ["servers.voice-uploads"] = 2 })));
    }

    private void Plant(string leak)
    {
        // There is no default branch: a name without a case plants nothing, and the test then
        // fails for want of a difference.
        switch (leak)
        {
            case "a source use not given back":
                Assert.NotNull(f.Counter.GetSync("tex_icons", "tex_faces", "tex"));
                break;
            case "a parked copy destroyed behind the pool":
                var copy = f.Pool.GetSync("obj_tree", "obj_tree", "obj")!;
                f.Pool.Add(copy);
                // Destroyed without telling the pool, whose record of the parked copy is now out
                // of step with the scene.
                copy.DestroyNow();
                break;
            case "a timer left":
                CTimer.getInstance().addTimer(5, null);
                cleanUp.Add(() => CTimer.getInstance().release());
                break;
            case "a thread left":
                var release = new ManualResetEventSlim();
                // The thread blocks until the undo step sets the event, so it is certain to exist
                // at the second reading. As a background thread it can't keep the process alive.
                var thread = new Thread(() => release.Wait()) { Name = "left behind", IsBackground = true };
                thread.Start();
                // The name reaches the system's task list a moment after the start.
                Thread.Sleep(50);
                // Joining after the release makes sure the thread is gone before the next test
                // takes its first reading.
                cleanUp.Add(() => { release.Set(); thread.Join(); });
                break;
            case "a file left open":
                var path = Path.Combine(f.Core.Root, "left-open.txt");
                var file = new FileStream(path, FileMode.Create);
                cleanUp.Add(file.Dispose);
                break;
            case "a Lua state left":
                var state = new Vesko.LuaState();
                cleanUp.Add(state.Dispose);
                break;
            case "a sound left playing":
                CaptureOutput.Install();
                var source = new SceneObject("sound").Add<AudioSource>();
                source.Clip = AudioClip.FromBytes(TestWav.Make(new float[48_000], 1, 48_000), "clip");
                // The clip is one second of silence, 48,000 samples at 48,000 a second; looping
                // keeps it from ending before the counters are read.
                source.Loop = true;
                source.Play();
                cleanUp.Add(() => source.Owner.DestroyNow());
                break;
            case "an object left in the scene":
                // Creating the object is enough to put it in the scene; the reference is dropped
                // on purpose.
                _ = new SceneObject("left behind");
                break;
        }
    }
}
