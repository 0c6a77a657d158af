/*
 * Puts a generated avatar through a bundle in memory, shows it in a window and compares pixels at
 * projected body points. The single test runs in stages on one scene, each building on the state
 * the last one left: GPU against CPU skinning with the lighting, then two moments of a walk, then
 * an x-ray copy behind a cube. Shoot supplies the screenshots, Pixel turns world points into
 * screenshot positions, and Difference compares two colours. Poses are set by hand, with the
 * clip's speed at zero, so the frames that Shoot runs do not move the avatar.
 */
using Packer;

namespace Tavra.Raylib.Tests;

/// <summary>A generated avatar in the window: lit from its right, the same on both skinning paths, walking, and shown through a cube by an x-ray copy.</summary>
[Trait("Category", "Window")]
public sealed class ModelWindowTests() : EngineWindow("model", keepAs: "model")
{
    private const int Width = 320, Height = 240;

    /// <summary>
    /// The figure is written as a model asset, bundled into a stream and loaded back, so the
    /// bundle's writer and reader are exercised too. The scene gets a copy of the loaded template.
    /// </summary>
    private static SceneObject LoadAvatar()
    {
        var figure = AvatarFigures.All[0];
        var asset = new BundleBuilder.Asset(figure.Name, AssetKind.Model, AvatarGenerator.Write(figure), null, "generated");
        using var memory = new MemoryStream();
        BundleBuilder.Write("ava_window", [asset], memory);
        var template = AssetBundle.OpenMemory(memory.ToArray())!.LoadAsset<SceneObject>(figure.Name)!;
        return ObjectCopier.Copy(template);
    }

    /// <summary>A world point as a screenshot pixel (rows from the top).</summary>
    private static (int X, int Y) Pixel(Camera camera, Vector3 world)
    {
        // WorldToScreen counts y from the bottom, so row = 239 - y for this height of 240.
        var s = camera.WorldToScreen(world);
        return ((int)MathF.Round(s.X), Height - 1 - (int)MathF.Round(s.Y));
    }

    /// <summary>
    /// The largest gap on one of the red, green and blue channels; alpha is ignored.
    /// </summary>
    private static int Difference(Color32 a, Color32 b) => Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));

    [Fact]
    public void An_avatar_lit_from_its_right_matches_on_both_paths_moves_its_hand_when_walking_and_shows_through_a_cube_in_x_ray()
    {
        using var window = new WindowHost(Width, Height, "avatar");
        var camera = new SceneObject("camera").Add<Camera>();
        camera.FieldOfView = 40;
        camera.ClearColor = new Color(0.05f, 0.05f, 0.1f);
        camera.Transform.Position = new Vector3(0, 1.2f, 3.2f);
        // An unrotated camera looks along +z; the half turn makes this one, standing at z 3.2,
        // look back at the avatar near the origin.
        camera.Transform.Rotation = Quaternion.FromEuler(0, 180, 0);

        var avatar = LoadAvatar();
        avatar.Transform.Rotation = Quaternion.FromEuler(0, -35, 0);
        var light = new SceneObject("light").Add<SceneLight>();
        // The light shines along its forward direction, so aiming it at the avatar's left lights
        // the right side.
        light.Transform.Rotation = Quaternion.LookAlong(-avatar.Transform.Right);

        var renderer = avatar.GetInChildren<SkinnedRenderer>()!;
        // Without this, the first shot could already be on the CPU path and the comparison below
        // would prove nothing.
        Assert.True(renderer.UsesGpu);
        // Both points are in the avatar's own space and pass through its -35 degree turn: one on
        // the front of the chest, one 0.19 to the right on its side. They are projected once, as
        // avatar and camera stay put for both shots.
        var front = Pixel(camera, avatar.Transform.ToWorldPoint(new Vector3(0, 1.33f, 0.11f)));
        var flank = Pixel(camera, avatar.Transform.ToWorldPoint(new Vector3(0.19f, 1.33f, 0.08f)));

        var gpu = Shoot(window);
        renderer.Path = SkinningPath.Cpu;
        var cpu = Shoot(window);
        Assert.True(Difference(gpu.At(front.X, front.Y), cpu.At(front.X, front.Y)) <= 2, $"chest front: gpu {gpu.At(front.X, front.Y)}, cpu {cpu.At(front.X, front.Y)}");
        Assert.True(Difference(gpu.At(flank.X, flank.Y), cpu.At(flank.X, flank.Y)) <= 2, $"chest flank: gpu {gpu.At(flank.X, flank.Y)}, cpu {cpu.At(flank.X, flank.Y)}");
        var lit = gpu.At(flank.X, flank.Y);
        var shaded = gpu.At(front.X, front.Y);
        Assert.True(lit.R > shaded.R + 60, $"the side facing the light is brighter: {lit} at {flank} against {shaded} at {front}");
        // The arm hides the back of the chest's side: the point is near its front. The chest is the top colour (200, 45, 70) times the ambient 0.35 where the light does not reach.
        Assert.True(gpu.IsNear(front.X, front.Y, new Color(200 / 255f * 0.35f, 45 / 255f * 0.35f, 70 / 255f * 0.35f), 6), "chest front: " + shaded);

        // Walking: the right hand is somewhere else at frame 20 than at frame 10 (60 frames a second).
        renderer.Path = SkinningPath.Auto;
        var player = avatar.Get<ClipListPlayer>()!;
        player.Play("1001_walk");
        var walk = player["1001_walk"]!;
        // Stops the clip from advancing during the two frames of each Shoot, so the time set below
        // is the one in the picture.
        walk.Speed = 0;
        var hand = avatar.Transform.FindChild("root/hips/spine/chest/shoulder_R/upperarm_R/lowerarm_R/hand_R")!;
        walk.Time = 10 / 60f;
        // Poses the joints at once; without it the hand's position read on the next line would
        // still be the old one.
        player.Sample();
        var handAt10 = Pixel(camera, hand.Position);
        var frame10 = Shoot(window);
        walk.Time = 20 / 60f;
        player.Sample();
        var handAt20 = Pixel(camera, hand.Position);
        var frame20 = Shoot(window);
        Assert.NotEqual(handAt10, handAt20);
        // Both places are checked, since the hand leaves one and arrives at the other.
        Assert.True(Difference(frame10.At(handAt10.X, handAt10.Y), frame20.At(handAt10.X, handAt10.Y)) > 30, "the hand's pixels change between walk frames 10 and 20");
        Assert.True(Difference(frame10.At(handAt20.X, handAt20.Y), frame20.At(handAt20.X, handAt20.Y)) > 30);

        // X-ray: a copy drawn only where something is in front shows through a cube before the chest.
        player.Stop();
        walk.Time = 0;
        player.Play("1001_walk");
        // Poses the body at the start of the walk; the Stop that follows leaves that pose
        // standing, so the chest point is valid for the rest of the test.
        player.Sample();
        player.Stop();
        // The plain shader names its skinned variant, which pairs the same fragment code with the
        // skinning vertex stage. Both must be registered for that name to be found.
        Shaders.Register(new Shader("Test/X-Ray", new ShaderPass(BuiltinShaders.StandardVertex, XRayFragment)) { SkinnedVariant = "Test/X-Ray (Skinned)" });
        Shaders.Register(new Shader("Test/X-Ray (Skinned)", new ShaderPass(BuiltinShaders.SkinnedVertex, XRayFragment)));
        var xray = new SceneObject("body-xray").Add<SkinnedRenderer>();
        // The copy shares mesh, joints and bind poses with the body, so it takes the same pose and
        // lies exactly on it.
        xray.Transform.SetParent(renderer.Transform, keepWorldPlacement: false);
        xray.SharedMesh = renderer.SharedMesh;
        xray.Joints = renderer.Joints;
        xray.BindPoses = renderer.BindPoses;
        xray.SharedMaterial = new Material("Test/X-Ray")
        {
            Color = new Color(0, 0.2f, 1), RenderQueue = RenderQueue.Geometry + 100, Blend = BlendMode.Off,
            DepthTest = true, DepthWrite = false, DepthCompare = CompareFunction.Greater, Cull = CullMode.Back,
        };
        var cube = new SceneObject("cube").Add<MeshRenderer>();
        cube.Mesh = BuiltinResources.Load<Mesh>(BuiltinMeshes.CubePath);
        cube.SharedMaterial = new Material(BuiltinShaders.Diffuse) { Color = new Color(0.6f, 0.6f, 0.6f) };
        var chest = avatar.Transform.ToWorldPoint(new Vector3(0, 1.33f, 0.11f));
        // On the line from the chest to the camera, 0.8 towards it, so the cube covers the very
        // pixel the chest projects to.
        cube.Transform.Position = chest + (camera.Transform.Position - chest).Normalized() * 0.8f;
        cube.Transform.LocalScale = new Vector3(0.12f, 0.12f, 0.12f);
        var hidden = Pixel(camera, chest);
        var shot = Shoot(window);
        Assert.True(shot.IsNear(hidden.X, hidden.Y, new Color(0, 0.2f, 1), 3), "the x-ray colour where the cube hides the chest: " + shot.At(hidden.X, hidden.Y));
        // A point 0.21 lower on the body, clear of the small cube. There the copy's depth is the
        // body's own, which is not greater, so it must not show.
        var open = Pixel(camera, avatar.Transform.ToWorldPoint(new Vector3(0, 1.12f, 0.09f)));
        Assert.False(shot.IsNear(open.X, open.Y, new Color(0, 0.2f, 1), 20), "no x-ray where nothing hides the body: " + shot.At(open.X, open.Y));
    }

    private const string XRayFragment = """
        #version 330
        uniform vec4 Color;
        out vec4 finalColor;
        void main()
        {
            finalColor = Color;
        }
        """;
}
