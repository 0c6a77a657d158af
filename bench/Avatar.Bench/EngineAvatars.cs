/*
 * Draws the shared 200-avatar scene with the engine, for comparison with the Raylib side. The
 * constructor loads one template a file, sets up camera and light, and copies the templates into a
 * grid, keeping the player and renderer of avatar i at index i of two arrays. The caller picks the
 * clip with Switch and the skinning path with UseCpu, then calls Frame. The clock passed in must
 * be the one the engine runs on, or Frame would not move the animations.
 */
using Packer;
using Tavra;
using Tavra.Raylib;

namespace Avatar.Bench;

/// <summary>The engine's side: 200 copies of the generated avatars, each playing walk or run on its clip-list player.</summary>
internal sealed class EngineAvatars
{
    private readonly ClipListPlayer[] players = new ClipListPlayer[AvatarScene.Count];
    private readonly SkinnedRenderer[] renderers = new SkinnedRenderer[AvatarScene.Count];
    private readonly VirtualTimeSource clock;
    /// <summary>
    /// Starts false to agree with the walk that the constructor plays.
    /// </summary>
    private bool running;

    public EngineAvatars(VirtualTimeSource clock, IReadOnlyList<string> files)
    {
        this.clock = clock;
        var templates = files.Select(Load).ToArray();
        var camera = new SceneObject("camera").Add<Camera>();
        camera.FieldOfView = 50;
        camera.FarClip = 200;
        camera.ClearColor = new Color(0.12f, 0.14f, 0.2f);
        camera.Transform.Position = AvatarScene.CameraPosition;
        camera.Transform.Rotation = Quaternion.LookAlong(AvatarScene.CameraTarget - AvatarScene.CameraPosition);
        var light = new SceneObject("light").Add<SceneLight>();
        light.Transform.Rotation = Quaternion.LookAlong(AvatarScene.LightDirection);
        for (int i = 0; i < AvatarScene.Count; i++)
        {
            // Templates are dealt out in turn: with 3, avatar 4 gets template 1. The Raylib side
            // uses the same remainder, so the same figure stands in the same place.
            var avatar = ObjectCopier.Copy(templates[i % templates.Length]);
            avatar.Transform.Position = AvatarScene.Place(i);
            avatar.Transform.Rotation = Quaternion.FromEuler(0, 180, 0);
            players[i] = avatar.Get<ClipListPlayer>()!;
            players[i].Play(AvatarScene.Walk);
            players[i][AvatarScene.Walk]!.Time = AvatarScene.Phase(i);
            renderers[i] = avatar.GetInChildren<SkinnedRenderer>()!;
        }
    }

    public int VertexCount => renderers[0].SharedMesh!.VertexCount;

    public void UseCpu(bool cpu)
    {
        foreach (var r in renderers) r.Path = cpu ? SkinningPath.Cpu : SkinningPath.Auto;
    }

    /// <summary>Every 2 s of bench time the avatars switch between walk and run, with no fade (game code, not timed).</summary>
    public void Switch(bool run)
    {
        // The caller asks before every draw, so without this return all 200 players would get a
        // Play call each time.
        if (run == running) return;
        running = run;
        foreach (var p in players) p.Play(run ? AvatarScene.Run : AvatarScene.Walk);
    }

    /// <summary>One frame: the players pose (inside the frame's step), then compose and submit.</summary>
    public int Frame(WindowHost window)
    {
        clock.Advance(AvatarScene.FrameSeconds);
        long a = Render.Bench.ThreadClock.Nanoseconds();
        FrameDriver.Step();
        long b = Render.Bench.ThreadClock.Nanoseconds();
        var frame = window.Composer.Compose();
        long c = Render.Bench.ThreadClock.Nanoseconds();
        window.Renderer.Render(frame);
        long d = Render.Bench.ThreadClock.Nanoseconds();
        // Prints the three spans in microseconds. This runs inside the span the caller times, so
        // turning it on raises the caller's time and byte figures.
        if (Environment.GetEnvironmentVariable("AVATAR_BENCH_TIMES") is not null) Console.WriteLine($"{(renderers[0].Path == SkinningPath.Cpu ? "cpu" : "gpu")} step {(b - a) / 1000} compose {(c - b) / 1000} render {(d - c) / 1000}");
        return frame.GeometryDrawCalls;
    }

    /// <summary>
    /// Packs the file into a bundle in memory and loads it back as an asset, writing nothing to
    /// disk. The name must match in both steps.
    /// </summary>
    private static SceneObject Load(string file)
    {
        string name = Path.GetFileNameWithoutExtension(file);
        var asset = new BundleBuilder.Asset(name, AssetKind.Model, File.ReadAllBytes(file), null, file);
        using var memory = new MemoryStream();
        BundleBuilder.Write("ava_bench", [asset], memory);
        return AssetBundle.OpenMemory(memory.ToArray())!.LoadAsset<SceneObject>(name)!;
    }
}
