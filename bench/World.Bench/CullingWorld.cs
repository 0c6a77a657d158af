using Client.World;
using Tavra;

namespace World.Bench;

/// <summary>
/// The bench's world: a 200 x 200 ground, boxes of 24 vertices sharing one mesh and one material spread over
/// it (authored inactive, each a view node from <see cref="BaseViewObject.createViewNode"/>), a main camera
/// and the orbit camera on a target at the centre. Positions come from a fixed seed.
/// </summary>
internal sealed class CullingWorld
{
    public readonly List<BaseViewObject> Nodes = new();
    public readonly TCameraController Orbit;
    public readonly CViewManager Manager;
    public readonly Camera Camera;

    public CullingWorld(int boxes)
    {
        Camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.Add<Camera>();
        Camera.FieldOfView = 50f;
        Camera.ClearColor = new Color(0.55f, 0.68f, 0.82f);
        var light = new SceneObject("light").Add<SceneLight>();
        light.Transform.EulerAngles = new Vector3(50, -60, 0);
        var ground = new SceneObject("ground");
        ground.Transform.LocalScale = new Vector3(20, 1, 20);
        var groundRenderer = ground.Add<MeshRenderer>();
        groundRenderer.Mesh = BuiltinMeshes.Plane();
        groundRenderer.SharedMaterial = new Material(BuiltinShaders.Diffuse, "ground") { Color = new Color(0.42f, 0.56f, 0.34f) };
        var mesh = BuiltinMeshes.Cube();
        var material = new Material(BuiltinShaders.Diffuse, "box") { Color = new Color(0.85f, 0.85f, 0.8f) };
        var random = new Random(7);
        for (int i = 0; i < boxes; i++)
        {
            var obj = new SceneObject("box_" + i) { Active = false };
            obj.Transform.Position = new Vector3(random.NextSingle() * 196f - 98f, 0.5f, random.NextSingle() * 196f - 98f);
            var r = obj.Add<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = material;
            var node = BaseViewObject.createViewNode(obj, [r], obj.Transform.LocalToWorld)!;
            node._viewObject = obj;
            Nodes.Add(node);
        }
        var target = new SceneObject("target");
        Orbit = TCameraController.getInstance();
        Orbit.smooth = 0f;
        Orbit.setDistance(10f);
        Orbit.setTargetLookAt(target);
        Manager = CViewManager.getInstance();
        Manager.setUpdateRate(1f);
        Manager.setOcclusionViewList(Nodes);
    }

    public int Visible()
    {
        int n = 0;
        foreach (var node in Nodes)
            if (node.isActive) n++;
        return n;
    }

    /// <summary>Every box shown, the pass off: the side that draws all.</summary>
    public void ShowAll()
    {
        Manager.setActive(false);
        foreach (var node in Nodes) node.active();
    }

    public void Cull() => Manager.setActive(true);
}
