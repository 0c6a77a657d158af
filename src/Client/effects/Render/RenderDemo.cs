using Client.Resources;
using Client.UI;
using Client.World;
using Tavra;
using Tavra.Widgets;

namespace Client.Effects;

/// <summary>
/// The world demo's render part (key P): the ground receives projections; the avatars cast real-time
/// shadows away from the shadow camera (30 degrees down, heading -x) around "ava_nanzhu"; a placed projector
/// casts the ring of "tex_common" under it; the main camera carries the image effects. While on, the screen
/// state moves on every 90 frames: none, a bloom there and back, radial blur, twist, view reversal,
/// background blur (a blurred capture of the view on a full-screen picture while the camera rests), a view
/// mask. Keys 1 to 7 pick a state, 0 holds the current one.
/// </summary>
public sealed class RenderDemo : Component
{
    public const string PartName = "render";
    public const string GroundPath = "sce_world/Ground";
    public const string RingTexture = "fx_ring";
    public const string TexturePackage = "tex_common";
    public const int FramesPerState = 90;
    public const string ViewMask = "0.3;0.2;1;0.5";
    public static readonly string[] StateNames = ["none", "bloom", "radial blur", "twist", "view reversal", "background blur", "view mask"];

    public static readonly WorldDemoPart Part = new(PartName, Key.P, "render: shadows, ring, screen effects (1-7 state, 0 hold)",
        demo => demo.Made("render_demo").Add<RenderDemo>().Begin(demo), demo => Current?.End());

    public static RenderDemo? Current { get; private set; }

    public int State { get; private set; }

    /// <summary>Frames since the part started, held ones included.</summary>
    public int FramesOn { get; private set; }
    public bool Hold { get; private set; }
    public CProjector? Ring { get; private set; }
    public IMGE_Bloom? Bloom { get; private set; }
    public IMGE_RadialBlur? Radial { get; private set; }
    public IMGE_Vortex? Vortex { get; private set; }
    public IMGE_ViewReversal? Reversal { get; private set; }
    public BgBlur? Background { get; private set; }

    private WorldDemo? _demo;
    private SceneObject? _ground;
    private int _groundLayer;
    private CDrawRenderUnit? _unit;
    private int _frames;
    private readonly List<Component> _added = new();

    private RenderDemo Begin(WorldDemo demo)
    {
        Current = this;
        _demo = demo;
        RenderShaders.Register();
        _ground = SceneObject.FindByPath(GroundPath, includeInactive: true);
        if (_ground is not null)
        {
            _groundLayer = _ground.Layer;
            _ground.Layer = Layers.Projector;
            _unit = _ground.Get<CDrawRenderUnit>() ?? _ground.Add<CDrawRenderUnit>();
        }
        var shadows = CShadowManager.getInstance();
        AddCasters();
        shadows.setShadowParam(30f, -90f, Camera.Main, demo.CentreAvatar?.Owner);
        shadows.setShadowLevel(ShadowLevel.SHADOW_OPEN);
        MakeRing();
        if (Camera.Main is { } main)
        {
            var manager = ImageEffectManager.getInstance();
            Bloom = manager?._Effects.OfType<IMGE_Bloom>().FirstOrDefault();
            Radial = Added(main.Owner.Add<IMGE_RadialBlur>());
            Vortex = Added(main.Owner.Add<IMGE_Vortex>());
            Reversal = Added(main.Owner.Add<IMGE_ViewReversal>());
            if (manager is not null) Added(manager);
            if (Bloom is not null) Added(Bloom);
        }
        Enter(0);
        return this;
    }

    private T Added<T>(T component) where T : Component
    {
        _added.Add(component);
        return component;
    }

    private void AddCasters()
    {
        if (_demo is null) return;
        var shadows = CShadowManager.getInstance();
        foreach (var avatar in new[] { _demo.CentreAvatar, _demo.Attacker, _demo.Big, _demo.XRayAvatar }.Concat(_demo.Walkers))
            if (avatar.IsAlive()) shadows.addObject(avatar!.Owner);
    }

    /// <summary>A projector 5 units above the centre looking down, casting the ring onto the ground only.</summary>
    private void MakeRing()
    {
        var obj = _demo!.Made("ring_projector");
        obj.Transform.Position = new Vector3(0f, 5f, 0f);
        obj.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        var settings = obj.Add<ProjectionSettings>();
        settings.Orthographic = true;
        settings.OrthographicSize = 1.4f;
        settings.FarClipPlane = 5.5f;
        settings.IgnoreLayers = ~(1 << Layers.Projector);
        Ring = obj.Add<CProjector>();
        Ring.yOffset = 0.01f;
        Ring.material = new Material(RenderShaders.ProjectorTexture, "ring")
        {
            MainTexture = CResourceManager.getInstance().getPackageTexture(TexturePackage, RingTexture),
        };
    }

    protected override void OnFrame()
    {
        FramesOn++;
        for (int i = 0; i < StateNames.Length; i++)
            if (Input.WasPressed(Key.D1 + i)) Enter(i);
        if (Input.WasPressed(Key.D0)) Hold = !Hold;
        // Models loaded in the background get their renderers late: they join the casters as they come.
        if (_frames % 30 == 5) AddCasters();
        if (Hold) return;
        _frames++;
        if (_frames % FramesPerState == 0) Enter((State + 1) % StateNames.Length);
    }

    /// <summary>Leaves the current state and starts another.</summary>
    public void Enter(int state)
    {
        Leave();
        State = state;
        _frames = _frames / FramesPerState * FramesPerState;
        switch (state)
        {
            case 1: Bloom?.tween(0f, 1f, 1.4f, 1, null); break;
            case 2: Radial?.tween(0f, 2f, 1.4f, 1, null); break;
            case 3: Vortex?.tween(0f, 90f, 1.4f, 1, null); break;
            case 4: Reversal?.setActive(true); break;
            case 5: BlurBackground(); break;
            case 6: CScreenMasker.getInstance().playViewMask(ViewMask); break;
        }
    }

    private void Leave()
    {
        if (Bloom.IsAlive()) { Bloom!.m_isPlay = false; Bloom.setActive(false); }
        if (Radial.IsAlive()) { Radial!.m_isPlay = false; Radial.setActive(false); }
        if (Vortex.IsAlive()) { Vortex!.m_isPlay = false; Vortex.setActive(false); }
        if (Reversal.IsAlive()) Reversal!.setActive(false);
        if (Background.IsAlive())
        {
            Background!.Owner.DestroyNow();
            Background = null;
        }
    }

    /// <summary>The view captured and blurred onto a full-screen picture of the UI; the camera rests meanwhile.</summary>
    private void BlurBackground()
    {
        var parent = SceneObject.FindByPath(CScreenMasker.MaskParentPath);
        if (parent is null || Camera.Main is null) return;
        var capture = ImageEffectManager.CaptureCamera(new Rect(0, 0, Application.ScreenWidth, Application.ScreenHeight), new Material(RenderShaders.BgBlur), 3);
        if (capture is null) return;
        var obj = new SceneObject("bg_blur") { Layer = parent.Layer };
        obj.Transform.SetParent(parent.Transform, false);
        var picture = obj.Add<CUITexture>();
        picture.MainTexture = capture;
        // Its own panel draws it, under the screen mask's.
        obj.Add<WidgetPanel>().Depth = CScreenMasker.MaskPanelDepth - 1;
        Background = obj.Add<BgBlur>();
    }

    public void End()
    {
        Leave();
        if (CScreenMasker.g_instance.IsAlive()) CScreenMasker.g_instance!.setEfxScreenActive(false);
        foreach (var c in _added)
            if (c.IsAlive()) c.DestroyNow();
        _added.Clear();
        if (Ring.IsAlive()) Ring!.Owner.DestroyNow();
        if (_unit.IsAlive()) _unit!.DestroyNow();
        if (_ground.IsAlive()) _ground!.Layer = _groundLayer;
        var shadows = CShadowManager.getInstance();
        shadows.setShadowLevel(ShadowLevel.SHADOW_CLOSE);
        if (_demo is not null)
            foreach (var avatar in new[] { _demo.CentreAvatar, _demo.Attacker, _demo.Big, _demo.XRayAvatar }.Concat(_demo.Walkers))
                if (avatar.IsAlive()) shadows.removeObject(avatar!.Owner);
        if (ReferenceEquals(Current, this)) Current = null;
        if (Owner.IsAlive()) Owner.Destroy();
    }

    protected override void OnGuiPass()
    {
        Gui.Label(new Rect(10, Application.ScreenHeight - 30, 400, 22), "screen: " + StateNames[State] + (Hold ? " (held)" : ""));
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Current, this)) Current = null;
    }
}
