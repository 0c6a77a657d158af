using Client.World;
using Tavra;

namespace Client.DevTools;

/// <summary>
/// Build index 4, the avatar action preview tool, built in code: a lit ground, the main camera (driven by the
/// orbit camera the tool sets up), and the stage that puts "ava_nvzhu" in as the tool's actor with its name
/// over it. Started first it stands up the persistent root and the resource modules as the world demo does;
/// no main work object runs here (the tool ticks the timers itself).
/// </summary>
public static class AvatarActionScene
{
    public const int BuildIndex = 4;
    public const string SceneName = "ToolAvatarAction";
    public const string Actor = "ava_nvzhu";

    public static void Register(string title)
    {
        if (Scenes.IsRegistered(BuildIndex)) return;
        Scenes.Register(BuildIndex, SceneName, _ => Build(title));
    }

    public static AvatarActionStage Build(string title)
    {
        WorldScene.EnsureRoot(title);
        // The start view's background camera, made in this scene by the root's build, would be the main one.
        SceneObject.FindByName(Client.UI.StartScreen.StartCameraName)?.DestroyNow();
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(3, 3, -1);
        var lens = camera.Add<Camera>();
        lens.FieldOfView = 72f;
        lens.ClearColor = new Color(0.32f, 0.36f, 0.42f);
        var light = new SceneObject("Light");
        light.Transform.EulerAngles = new Vector3(50, -60, 0);
        light.Add<SceneLight>().Color = new Color(1f, 0.97f, 0.9f);
        var ground = new SceneObject("Ground");
        ground.Transform.LocalScale = new Vector3(2, 1, 2);
        var renderer = ground.Add<MeshRenderer>();
        renderer.Mesh = BuiltinResources.Load(BuiltinMeshes.PlanePath) as Mesh;
        renderer.SharedMaterial = new Material(BuiltinShaders.Diffuse, "tool_ground") { Color = new Color(0.45f, 0.47f, 0.5f) };
        // The stage assigns the actor before the tool's first frame.
        var stage = new SceneObject(nameof(AvatarActionStage)).Add<AvatarActionStage>();
        stage.Bring(Actor);
        return stage;
    }
}
