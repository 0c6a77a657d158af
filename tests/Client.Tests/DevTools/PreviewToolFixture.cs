using Client.Core;
using Client.DevTools;
using Client.Tests.World;
using Client.World;
using Tavra;

namespace Client.Tests.DevTools;

/// <summary>
/// The action preview tool on the avatar fixture's stub avatar, on a stepped virtual clock of 45 frames a
/// second: a main camera, the actor "ava_hero" (its model loaded at once, the clip nodes of the fixture plus
/// the preview's own), the tool with the actor assigned and started, the mouse injected. The stand-by effect
/// lasts 5 s here (its self-destroy time) and carries a straight chain, so every effect made stays in view
/// for the test and chains can be followed.
/// </summary>
internal sealed class PreviewToolFixture : IDisposable
{
    public const double Frame45 = 1.0 / 45.0;
    public readonly AvatarFixture Avatars = new();
    public readonly Camera Main;
    public readonly CAvatar Actor;
    public readonly Tool_AvatarEditor Tool;
    private readonly InputFrame _input = new();

    public const string ChainEffectTemplate = """
        { "version": 1, "roots": [ { "name": "default_efx",
          "components": [ { "type": "FXController", "values": { "duration": 5.0 } } ],
          "children": [ { "name": "chain", "components": [ { "type": "Efx_Chain", "values": { "duration": 0.2 } } ] } ] } ] }
        """;

    public PreviewToolFixture(Action<CAvatar>? prepare = null, bool moduleEffect = false)
    {
        Application.SetScreenSize(1280, 720);
        if (!moduleEffect) BuiltinResources.AddTemplate("default_efx", ChainEffectTemplate);
        CTimer.getInstance().clearAllTimer();
        Main = CameraFixture.MakeMainCamera();
        Actor = Avatars.Load();
        Actor.createModel(false, "", 1);
        prepare?.Invoke(Actor);
        Tool = new SceneObject("tool").Add<Tool_AvatarEditor>();
        Tool.mainAvatar = Actor;
        Frame();
    }

    public SceneObject? Efx(string name) => Efxs(name).FirstOrDefault();

    /// <summary>Live effects of that name, oldest first.</summary>
    public List<SceneObject> Efxs(string name) =>
        SceneObject.FindComponents<SampleDestory>().Select(d => d.Owner).Where(o => o.Name == name).OrderBy(o => o.InstanceId).ToList();

    public int Words => Tool.mSampleFloatwordMgr!.mListFloatWord.Count;

    public List<string> EngineLog => Avatars.Res.Core.EngineLog;

    public void Frame(double seconds = Frame45)
    {
        Input.BeginFrame(_input);
        Avatars.Res.Clock.Advance(seconds);
        FrameDriver.Step();
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs frames until <paramref name="done"/> holds (at most <paramref name="limit"/>).</summary>
    public void RunUntil(Func<bool> done, string what, int limit = 900)
    {
        for (int i = 0; i < limit && !done(); i++) Frame();
        Assert.True(done(), what + " did not come");
    }

    /// <summary>The mouse at a GUI point (from the top left), held or not, for the next frame.</summary>
    public void Mouse(float x, float y, bool held)
    {
        _input.MousePosition = new Vector2(x, Application.ScreenHeight - y);
        _input.MouseHeld[0] = held;
    }

    public void Dispose()
    {
        if (Tool.IsAlive()) Tool.Owner.DestroyNow();
        CTimer.getInstance().clearAllTimer();
        FrameDriver.TargetFrameRate = 60;
        Client.Effects.EffectModules.Register();
        Avatars.Dispose();
    }
}
