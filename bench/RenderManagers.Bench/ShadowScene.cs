/*
 * Builds a small shadowed scene in its constructor and lets the benchmark switch it on and off and
 * count its draws. The camera, ground, casters and ring are kept in one list, which Enabled walks
 * to toggle them together with the shadow manager's level. Draws then reads a composed frame and
 * tells the shadow pass from the main pass by comparing camera references, so the scene should be
 * enabled before that frame is composed.
 */
using Client.Effects;
using Tavra;

namespace RenderManagers.Bench;

/// <summary>
/// Twenty casters on a receiving ground around a followed one, the shadow manager open, a placed projector
/// casting a ring and a bloom on the main camera: what a game frame with shadows looks like.
/// </summary>
internal sealed class ShadowScene
{
    public const int Casters = 20;
    public readonly Camera Main;
    public readonly CShadowManager Shadows;
    private readonly List<SceneObject> made = [];

    public ShadowScene()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0, 8, -9);
        cameraObject.Transform.FaceToward(Vector3.Zero);
        Main = cameraObject.Add<Camera>();
        // Every layer except 20 and the pairing units' layer, so the units of the pairing
        // benchmark are not drawn by this camera.
        Main.CullingMask = ~((1 << 20) | (1 << PairingSides.UnitLayer));
        made.Add(cameraObject);
        // The light is not added to the list, so Enabled leaves it as it is.
        new SceneObject("light").Add<SceneLight>().Transform.EulerAngles = new Vector3(50, -60, 0);

        var ground = new SceneObject("ground") { Layer = Layers.Projector };
        ground.Transform.LocalScale = new Vector3(3, 1, 3);
        ground.Add<MeshRenderer>().Mesh = BuiltinMeshes.Plane();
        ground.Add<CDrawRenderUnit>();
        made.Add(ground);

        Shadows = CShadowManager.getInstance();
        SceneObject? first = null;
        for (int i = 0; i < Casters; i++)
        {
            // Rows of five, 2.2 apart: i = 0 lands at (-4.4, 0, -4.4), i = 7 at (0, 0, -2.2) and i
            // = 19 at (4.4, 0, 2.2).
            var caster = Caster(new Vector3((i % 5 - 2) * 2.2f, 0, (i / 5 - 2) * 2.2f));
            // Only the first caster is kept, as the object handed to setShadowParam below.
            first ??= caster;
            Shadows.addObject(caster);
            made.Add(caster);
        }
        Shadows.setShadowParam(30f, -90f, Main, first);
        Shadows.setShadowLevel(ShadowLevel.SHADOW_OPEN);

        var ring = new SceneObject("ring");
        ring.Transform.Position = new Vector3(0, 5, 0);
        ring.Transform.EulerAngles = new Vector3(90, 0, 0);
        var settings = ring.Add<ProjectionSettings>();
        settings.Orthographic = true;
        settings.OrthographicSize = 1.4f;
        // The ring hangs at height 5, so a depth of 5.5 reaches just past the ground at height 0.
        settings.FarClipPlane = 5.5f;
        // The mask lists layers to skip; inverting the single bit leaves only the ground's layer
        // to receive the ring.
        settings.IgnoreLayers = ~(1 << Layers.Projector);
        ring.Add<CProjector>().material = new Material(RenderShaders.ProjectorTexture) { MainTexture = Texture2D.White };
        made.Add(ring);
        cameraObject.Add<IMGE_Bloom>();
    }

    /// <summary>A body of two joints drawn skinned on the GPU, as an avatar's parts are.</summary>
    private static SceneObject Caster(Vector3 place)
    {
        var root = new SceneObject("caster");
        root.Transform.Position = place;
        var hips = new SceneObject("hips");
        hips.Transform.SetParent(root.Transform, false);
        var chest = new SceneObject("chest");
        chest.Transform.SetParent(hips.Transform, false);
        chest.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        var mesh = BuiltinMeshes.Cube();
        var weights = new SkinWeight[mesh.VertexCount];
        var vertices = mesh.Vertices.ToArray();
        for (int v = 0; v < vertices.Length; v++)
        {
            // Moves the base to the origin and stretches the height: Y of -0.5 becomes 0 and 0.5
            // becomes 1.8, which matches the local bounds set below.
            vertices[v].Position = new Vector3(vertices[v].Position.X * 0.5f, (vertices[v].Position.Y + 0.5f) * 1.8f, vertices[v].Position.Z * 0.4f);
            // Uses the position already rescaled above, so 0.9 is half the body's height. The
            // first number indexes Joints: 1 is the chest, 0 the hips.
            weights[v] = vertices[v].Position.Y > 0.9f ? new SkinWeight(1, 1) : new SkinWeight(0, 1);
        }
        mesh.Set(vertices, mesh.Indices.ToArray());
        mesh.SetSkinWeights(weights);
        var body = new SceneObject("body");
        body.Transform.SetParent(root.Transform, false);
        var skinned = body.Add<SkinnedRenderer>();
        skinned.SharedMesh = mesh;
        skinned.LocalBounds = new Bounds(new Vector3(0, 0.9f, 0), new Vector3(1, 1.8f, 1));
        skinned.Joints = [hips.Transform, chest.Transform];
        // Each pose undoes its joint's rest offset. The chest rests 0.9 up, so a vertex at 1.8
        // goes to 0.9 in chest space and back to 1.8 when the joint is unmoved.
        skinned.BindPoses = [Matrix4x4.Identity, Matrix4x4.Translation(new Vector3(0, -0.9f, 0))];
        skinned.SharedMaterial = new Material(BuiltinShaders.Diffuse) { Color = new Color(0.8f, 0.5f, 0.4f) };
        return root;
    }

    public bool Enabled
    {
        set
        {
            // The camera is in this list too, so disabling the scene also turns off the main
            // camera and the bloom on it.
            foreach (var o in made) o.Active = value;
            Shadows.setShadowLevel(value ? ShadowLevel.SHADOW_OPEN : ShadowLevel.SHADOW_CLOSE);
        }
    }

    /// <summary>Draws the shadow pass adds, and the casters' own draws in the main pass.</summary>
    public (int Shadow, int Casters) Draws(RenderFrame frame)
    {
        int shadow = 0, casters = 0;
        foreach (ref readonly var pass in frame.Passes)
        {
            // The shadow camera's pass counts whole, while the main pass counts only batches with
            // a joint palette, which leaves out unskinned draws such as the ground. Passes of
            // other cameras add nothing.
            if (ReferenceEquals(pass.Camera, Shadows._ShadowCamera)) shadow += pass.BatchCount;
            else if (ReferenceEquals(pass.Camera, Main))
                foreach (ref readonly var b in frame.BatchesOf(pass))
                    if (b.Palette is not null) casters++;
        }
        return (shadow, casters);
    }
}
