using Client.Core;
using Client.Script;
using Client.Tests.Core;
using Client.Tests.UI;
using Client.World;
using Tavra;

namespace Client.Tests.World;

/// <summary>
/// The cameras on a stepped virtual clock: the core fixture, the persistent root, a main camera, the
/// orbit camera and its messages recorded, and injected touches. Frames are 1/45 s unless told otherwise.
/// </summary>
internal sealed class CameraFixture : IDisposable
{
    public const double Frame45 = 1.0 / 45.0;
    public readonly CoreFixture Core = new(withPackage: false);
    public readonly RecordingScripts Scripts = new();
    public readonly SceneObject Root;
    public Camera Main;
    private readonly InputFrame _input = new();

    public CameraFixture()
    {
        GlobalConfigure.p_path_setting = Path.Combine(Core.DataFolder, "user_setting");
        Application.SetScreenSize(800, 600);
        DebugConsole.IsActive = true;
        // An engine reset forgets objects without destroying them: the manager of an earlier test must go.
        CGoSingleton<CViewManager>.freeInstance(false);
        CameraController._instance = null;
        // A joystick of an earlier test's engine would count as present here.
        typeof(Client.UI.CRocker).GetField("_instance", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.SetValue(null, null);
        WaypointCam.waypoints = new();
        CMessageTranslator.getInstance().createLuaMsgDispatcher(Scripts);
        Root = new SceneObject("Root", active: false);
        Root.Add<CRoot>();
        Root.Active = true;
        Main = MakeMainCamera();
    }

    public static Camera MakeMainCamera()
    {
        var obj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = obj.Add<Camera>();
        cam.FieldOfView = 60f;
        return cam;
    }

    public TCameraController Orbit => TCameraController.getInstance();

    /// <summary>One frame with these touches (none when null).</summary>
    public void Frame(double seconds = Frame45, params Touch[] touches)
    {
        _input.Touches.Clear();
        _input.Touches.AddRange(touches);
        Input.BeginFrame(_input);
        Core.Clock.Advance(seconds);
        FrameDriver.Step();
    }

    public void Frames(int count, double seconds = Frame45)
    {
        for (int i = 0; i < count; i++) Frame(seconds);
    }

    /// <summary>A target object at a place, with no avatar.</summary>
    public static SceneObject Target(Vector3 place)
    {
        var obj = new SceneObject("target");
        obj.Transform.Position = place;
        return obj;
    }

    public void Dispose()
    {
        CMessageTranslator.getInstance().createLuaMsgDispatcher(null);
        DebugConsole.IsActive = false;
        Input.Reset();
        Core.Dispose();
    }
}
