/*
 * Stages the effects shown in the world demo and takes them down again. Part creates the component
 * and calls Begin, which builds the post, aura, UI view and sky and narrows the main camera's
 * culling mask. OnFrame then counts frames and fires the word and the chain. End undoes what Begin
 * set up and finds the running instance through Current. Steps whose avatar, UI root, canvas or
 * effect is missing are skipped, so the properties holding their results can be null.
 */
using Client.Core;
using Client.Resources;
using Client.UI;
using Client.World;
using Tavra;

namespace Client.Effects;

/// <summary>
/// The world demo's effects part (key E): a post 4.5 units toward -z of the centre avatar, the looping
/// aura on the centre avatar, and from the part's 30th frame every 120 frames a float word over its head
/// and a chain growing over 1.5 s from its hand to the post, whose hit shakes the camera (R replays the
/// chain); a UI slot at the upper right plays the sparkles on the "UIEffect" layer, shown through the
/// effect mask; and the sky behind the world.
/// </summary>
public sealed class EffectsDemo : Component
{
    public const string PartName = "effects";
    public const string Aura = "efx_demo_aura";
    public const string Chain = "efx_demo_chain";
    public const string Hit = "efx_demo_hit";
    public const string Word = "efx_demo_word";
    public const string Sparkles = "efx_demo_ui";
    public const string SkyBundle = "tex_common";
    public const string SkyMaterial = "mat_bg_sky";
    public const string HandPoint = "mark_handpoint";
    public const int FirstFrame = 30;
    public const int EveryFrames = 120;
    public const float ChainSeconds = 1.5f;
    public const float SlotScale = 100f;
    public static readonly Vector3 PostPlace = new(0, 0, -4.5f);
    public const float PostHeight = 2.4f;
    /// <summary>The slot's centre in screen pixels from the lower left.</summary>
    public static readonly Vector2 SlotPlace = new(1160, 560);

    public static readonly WorldDemoPart Part = new(PartName, Key.E, "effects: aura, chain to the post, float words, UI sparkles (R replays)",
        demo => demo.Made("effects_demo").Add<EffectsDemo>().Begin(demo), demo => Current?.End());

    public static EffectsDemo? Current { get; private set; }

    public FXController? AuraEffect { get; private set; }
    public FXController? LastChain { get; private set; }
    public FXController? LastWord { get; private set; }
    public CUIGameEffect? Slot { get; private set; }
    public CUIEffectMask? Mask { get; private set; }
    public SceneObject? Post { get; private set; }
    public int PartFrame => _frame;

    private WorldDemo? _demo;
    private SceneObject? _view;
    private Material? _sky;
    /// <summary>
    /// The main camera's mask from before Begin changed it, meaningful when _mainCamera was found.
    /// </summary>
    private int _cullingMask;
    private Camera? _mainCamera;
    private int _frame;
    private int _words;

    /// <summary>
    /// Current is set first, so the part's closing callback can reach this instance through it.
    /// </summary>
    private EffectsDemo Begin(WorldDemo demo)
    {
        Current = this;
        _demo = demo;
        EffectMaskShader.Register();
        MakePost(demo);
        PlayAura(demo);
        MakeView();
        MakeSky();
        // The world camera leaves the screen-space quads of the UI to the UI cameras.
        _mainCamera = Camera.Main;
        if (_mainCamera is not null)
        {
            // The full mask is saved before the two UI bits are cleared, so End can restore it
            // exactly.
            _cullingMask = _mainCamera.CullingMask;
            _mainCamera.CullingMask &= ~((1 << Layers.UI) | (1 << Layers.UIEffect));
        }
        return this;
    }

    private void MakePost(WorldDemo demo)
    {
        // Without a centre avatar the post stands relative to the world origin, though the aura
        // and the chain are then skipped.
        var centre = demo.CentreAvatar?.Transform.Position ?? Vector3.Zero;
        Post = demo.Made("effects_post");
        // The post's centre is raised by half its height, 1.2, above the avatar's level; PlayChain
        // relies on this to find the top.
        Post.Transform.Position = centre + PostPlace + new Vector3(0, PostHeight / 2, 0);
        Post.Transform.LocalScale = new Vector3(0.35f, PostHeight, 0.35f);
        var renderer = Post.Add<MeshRenderer>();
        renderer.Mesh = BuiltinResources.Load<Mesh>("mesh/cube");
        renderer.SharedMaterial = new Material(BuiltinShaders.Diffuse, "effects_post") { Color = new Color(0.55f, 0.42f, 0.3f) };
    }

    private void PlayAura(WorldDemo demo)
    {
        if (demo.CentreAvatar is not { } centre) return;
        AuraEffect = CEfxManager.getInstance().createEfx(Aura);
        if (AuraEffect is null) return;
        // Parented without keeping the world placement, so the aura sits at the avatar and moves
        // with it.
        AuraEffect.Transform.SetParent(centre.Transform, false);
        AuraEffect.play(Vector3.Zero, Vector3.Zero, null);
    }

    /// <summary>What a UI template would hold: a frame, the effect slot and the full-screen mask, in
    /// screen pixels under the root (the UI camera maps one world unit to a pixel).</summary>
    private void MakeView()
    {
        var root = CRoot.RootTransform;
        if (root is null) return;
        _view = new SceneObject("effects_view") { Layer = Layers.UI };
        _view.Transform.SetParent(root, false);
        _view.Transform.Position = Vector3.Zero;

        // The frame is 160 pixels square around the slot's centre: x from 1080 to 1240, y from 480
        // to 640.
        var frame = Quad("frame", new Rect(SlotPlace.X - 80, SlotPlace.Y - 80, 160, 160), new Material(BuiltinShaders.UiDefault, "effects_frame")
        {
            Color = new Color(0.08f, 0.1f, 0.18f, 0.75f),
        });
        frame.SortingOrder = 90;

        var slot = new SceneObject("slot") { Layer = Layers.UI };
        slot.Transform.SetParent(_view.Transform, false);
        slot.Transform.Position = new Vector3(SlotPlace.X, SlotPlace.Y, 0);
        Slot = slot.Add<CUIGameEffect>();
        Slot.efx_scale = SlotScale;
        Slot.Play(Sparkles);
        Slot.SetEffectLayer(Layers.UIEffect);

        var maskRenderer = Quad("mask", new Rect(0, 0, Application.ScreenWidth, Application.ScreenHeight), new Material(EffectMaskShader.Name, "effects_mask"));
        // The object is inactive while the mask component is added and given its sorting order, so
        // the activation below finds it configured.
        maskRenderer.Owner.Active = false;
        Mask = maskRenderer.Owner.Add<CUIEffectMask>();
        Mask.IntSortingOrderOffset = 100;
        Mask.SetRenderSortingOrder(0);
        maskRenderer.Owner.Active = true;
        Mask.Show();
    }

    /// <summary>
    /// Builds a one-quad mesh under the view, so _view must be set before the call. The rectangle's
    /// pixel coordinates go straight into the mesh, and the object itself is not moved.
    /// </summary>
    private MeshRenderer Quad(string name, Rect rect, Material material)
    {
        var obj = new SceneObject(name) { Layer = Layers.UI };
        obj.Transform.SetParent(_view!.Transform, false);
        var mesh = new Mesh(name);
        mesh.AddQuad(rect, new Rect(0, 0, 1, 1), new Color32(255, 255, 255, 255));
        mesh.Apply();
        var renderer = obj.Add<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return renderer;
    }

    private void MakeSky()
    {
        // The sky is taken from the source counter here and given back by End; when the result is
        // not a material, the part runs without a sky.
        _sky = CModuleManager.getInstance()?.SourceCounter?.GetSync(SkyBundle, SkyMaterial, "tex") as Material;
        if (_sky is null) return;
        // The material is assigned while the owner is inactive, so the player already has it when
        // the owner is activated again.
        Owner.Active = false;
        Owner.Add<SkyboxPlayer>().matSkyBox = _sky;
        Owner.Active = true;
    }

    protected override void OnFrame()
    {
        _frame++;
        // Fires on frames 30, 150, 270 and so on. R is not read on those frames, which play the
        // chain anyway.
        if (_frame >= FirstFrame && (_frame - FirstFrame) % EveryFrames == 0) Fire();
        else if (Input.WasPressed(Key.R)) PlayChain();
    }

    private void Fire()
    {
        FloatWord();
        PlayChain();
    }

    private void FloatWord()
    {
        var centre = _demo?.CentreAvatar;
        var canvas = SceneObject.FindByPath(StartScreen.RootName + "/" + StartScreen.CanvasName);
        // The word needs both the avatar it floats over and the canvas it is parented to.
        if (centre is null || canvas is null) return;
        var word = CEfxManager.getInstance().createEfx(Word);
        if (word is null) return;
        word.Transform.SetParent(canvas.Transform, false);
        word.play();
        if (word.Owner.GetInChildren<Efx_UIFloatWord>() is { } floating)
        {
            // Cycles through nine numbers: -128, -165 and so on up to -424, then -128 again. The
            // counter advances when a word component is found.
            floating.setText("-" + (128 + 37 * (_words++ % 9)).ToString(System.Globalization.CultureInfo.InvariantCulture));
            floating.setPosition(centre.Transform.Position + new Vector3(0, 2.1f, 0));
        }
        LastWord = word;
    }

    /// <summary>A chain from the centre avatar's hand to the top of the post.</summary>
    public void PlayChain()
    {
        var centre = _demo?.CentreAvatar;
        if (centre is null || Post is null) return;
        var chain = CEfxManager.getInstance().createEfx(Chain);
        if (chain is null) return;
        // Without the hand mark the chain starts 1.2 above the avatar's position.
        var hand = centre.avatarMarkPoint.getMarkPoint(HandPoint)?.Transform.Position ?? centre.Transform.Position + new Vector3(0, 1.2f, 0);
        // Half the height less 0.3 is 0.9 above the post's centre, which puts the chain's end just
        // below the top.
        var top = Post.Transform.Position + new Vector3(0, PostHeight / 2 - 0.3f, 0);
        chain.play(hand, Vector3.Zero, null);
        // The end points, hit effect and duration are set after play, and just when the named base
        // effect really is a chain.
        if (chain.getBaseEffect(Efx_Chain.ChainName) is Efx_Chain beam) beam.setChain(hand, top, Hit, ChainSeconds);
        LastChain = chain;
    }

    /// <summary>
    /// Takes the part down. Objects may have died before this call, so each is checked for being
    /// alive before it is touched.
    /// </summary>
    public void End()
    {
        if (_mainCamera.IsAlive()) _mainCamera!.CullingMask = _cullingMask;
        if (AuraEffect.IsAlive())
        {
            AuraEffect!.stop();
            AuraEffect.release();
        }
        // The mask and the slot live under the view, so they are released before the view is
        // destroyed.
        if (Mask.IsAlive()) Mask!.Release(true);
        if (Slot.IsAlive()) Slot!.Release(true);
        if (_view.IsAlive()) _view!.DestroyNow();
        if (_sky is not null) CModuleManager.getInstance()?.SourceCounter?.DelCounter(SkyMaterial);
        // Cleared so that a second call does not give the sky back twice.
        _sky = null;
        // Current is cleared just when it still points here, so a newer instance stays registered.
        if (ReferenceEquals(Current, this)) Current = null;
        if (Owner.IsAlive()) Owner.Destroy();
    }

    protected override void OnDestroyed()
    {
        // Covers an object destroyed without End, which would otherwise leave Current pointing at
        // a dead component.
        if (ReferenceEquals(Current, this)) Current = null;
    }
}
