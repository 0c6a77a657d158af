using Client.Core;
using Client.Effects;
using Client.Tests.Core;
using Tavra;

namespace Client.Tests.Effects;

/// <summary>
/// The render managers on a stepped virtual clock at 1/60 s a frame: the core fixture, the persistent root,
/// a main camera at (0, 8, 7) looking at the origin, and each frame composed as the window would (so
/// visibility notices arrive), handed to a recording backend.
/// </summary>
internal sealed class RenderFixture : IDisposable
{
    public const double Frame60 = 1.0 / 60.0;
    public readonly CoreFixture Core = new(withPackage: false);
    public readonly SceneObject Root;
    public readonly Camera Main;
    public readonly RenderComposer Composer = new();
    public readonly RecordingBackend Backend = new();

    public RenderFixture()
    {
        Application.SetScreenSize(1280, 720);
        DebugConsole.IsActive = true;
        RenderModules.Register();
        Root = new SceneObject("Root", active: false);
        Root.Add<CRoot>();
        Root.Active = true;
        var obj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        obj.Transform.Position = new Vector3(0, 8, 7);
        obj.Transform.FaceToward(Vector3.Zero);
        Main = obj.Add<Camera>();
        RenderBackends.Current = Backend;
    }

    public void Frame(double seconds = Frame60)
    {
        Core.Clock.Advance(seconds);
        FrameDriver.Step();
        Backend.Render(Composer.Compose());
    }

    public void Frames(int count, double seconds = Frame60)
    {
        for (int i = 0; i < count; i++) Frame(seconds);
    }

    /// <summary>A receiving plane (the built-in 10 x 10 one, scaled) at a place, on the layer "Projector".</summary>
    public static CDrawRenderUnit Ground(string name, Vector3 place, float scale = 1f, int layer = Layers.Projector)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = place;
        obj.Transform.LocalScale = new Vector3(scale, 1, scale);
        obj.Add<MeshRenderer>().Mesh = BuiltinMeshes.Plane();
        return obj.Add<CDrawRenderUnit>();
    }

    public void Dispose()
    {
        RenderBackends.Current = null;
        DebugConsole.IsActive = false;
        Core.Dispose();
    }
}
