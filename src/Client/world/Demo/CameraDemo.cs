/*
 * Runs the cameras part from switch-on to teardown. Part's first callback creates the component
 * and calls Begin, which publishes it as Current and then builds the occlusion group, the portrait
 * and the clips; the second callback reaches End through Current. A build step returns early when
 * something it needs is missing, so the other steps still run. OnFrame only answers keys. End
 * takes down the group and the portrait but leaves the clips with CCameraMotion.
 */
using Client.Resources;
using Client.UI;
using Tavra;

namespace Client.World;

/// <summary>
/// The world demo's cameras part (key V): the scene's 16 pillars become view nodes of an occlusion group, so
/// the culling pass shows those under the camera's ground footprint; a portrait of "ava_nvzhu" at the upper
/// left, drawn by its own model camera 5,000 units out into a render texture and turned by dragging it; and
/// the camera clips of "anim_camera". Keys while on: C plays a clip, S shakes the camera, Q switches the
/// scene's decoration (quality).
/// </summary>
public sealed class CameraDemo : Component
{
    public const string PartName = "cameras";
    public const string PillarsPath = "sce_world/pillars";
    public const string PortraitPath = "world_ui/portrait_frame/portrait";
    public const string ClipName = "cam_swing";
    public static readonly Vector3 PortraitPlace = new(5000f, 0f, 0f);

    public static readonly WorldDemoPart Part = new(PartName, Key.V, "cameras: culled pillars, portrait (C clip, S shake, Q quality)",
        demo => demo.Made("camera_demo").Add<CameraDemo>().Begin(demo), demo => Current?.End());

    public static CameraDemo? Current { get; private set; }

    public CUIModel? Portrait { get; private set; }
    public CAvatar? PortraitAvatar { get; private set; }
    public SceneOcclusionGroup? Group { get; private set; }
    private SceneObject? _holder;

    private CameraDemo Begin(WorldDemo demo)
    {
        Current = this;
        MakeGroup(demo);
        MakePortrait();
        LoadClips();
        return this;
    }

    /// <summary>What the scene tool would store with the scene: a view node for each pillar.</summary>
    private void MakeGroup(WorldDemo demo)
    {
        var pillars = SceneObject.FindByPath(PillarsPath, includeInactive: true);
        if (pillars is null) return;
        var group = demo.Made("occlusion_group");
        // The object stays inactive while the group component is added and its node list filled,
        // and is switched on only when the list is complete, so the group does not go live with
        // pillars missing.
        group.Active = false;
        Group = group.Add<SceneOcclusionGroup>();
        foreach (var child in pillars.Transform.Children)
        {
            var renderer = child.Owner.Get<MeshRenderer>();
            if (renderer is null) continue;
            var node = BaseViewObject.createViewNode(child.Owner, [renderer], child.LocalToWorld);
            if (node is null) continue;
            // The look-up goes by path, as names repeat across scenes.
            node.objectName = PillarsPath + "/" + child.Owner.Name;
            Group.m_lstViewObject.Add(node);
        }
        group.Active = true;
    }

    private void MakePortrait()
    {
        var raw = SceneObject.FindByPath(PortraitPath, includeInactive: true)?.Get<CRawImage>();
        var obj = CResourceManager.getInstance().loadAvatar(WorldDemo.Player);
        var avatar = obj?.Get<CAvatar>();
        // Both the picture and the avatar are needed. Leaving here keeps Portrait, PortraitAvatar
        // and _holder null, which End accepts.
        if (raw is null || avatar is null) return;
        _holder = new SceneObject("ui_model_holder");
        _holder.Transform.Position = PortraitPlace;
        var camera = new SceneObject("ui_model_camera").Add<Camera>();
        camera.Transform.SetParent(_holder.Transform, false);
        camera.Transform.LocalPosition = new Vector3(0f, 1.2f, 3.6f);
        // The local offset puts the camera at (5000, 1.2, 3.6), looking at (5000, 0.95, 0): a drop
        // of 0.25 over 3.6, about 4 degrees downward. It must be parented and placed first,
        // because the facing depends on its world position.
        camera.Transform.FaceToward(PortraitPlace + new Vector3(0f, 0.95f, 0f));
        camera.FieldOfView = 32f;
        camera.ClearColor = new Color(0.2f, 0.24f, 0.32f);
        camera.Depth = -5f;
        camera.Enabled = false;
        Portrait = _holder.Add<CUIModel>();
        Portrait.SetRawImageAndCamera(raw, camera);
        avatar.createModel(false, "", 1);
        avatar.animationMotion.play("idle");
        PortraitAvatar = avatar;
        Portrait.SetModel(obj, WorldDemo.Player, 0f, 0f, 0f, 0f, 0f, 0f, 1f);
        // The drag component sits on the picture but is pointed at the avatar, so dragging turns
        // the model and not the image. Without that component the portrait still shows, only
        // fixed.
        var rotation = raw.Owner.Get<CRotation>();
        if (rotation is not null) rotation.TfRotateObj = obj!.Transform;
        raw.Owner.Active = true;
        Portrait.ShowRenderTexture();
    }

    private static void LoadClips()
    {
        var motion = CCameraMotion.getInstance();
        // CCameraMotion outlives this part, so switching the part on again finds the clip there
        // and skips the load.
        if (motion.camAnimation.IsAlive() && motion.camAnimation!.HasClip(ClipName)) return;
        if (CResourceManager.getInstance().load(CCameraMotion.ClipAsset) is not SceneObject loaded) return;
        // The clip player is searched for among inactive children too, and is handed over before
        // the loaded object returns to the pool.
        motion.setAnimation(loaded.GetInChildren<ClipListPlayer>(true));
        CResourceManager.getInstance().recoverObject(loaded);
    }

    protected override void OnFrame()
    {
        if (Input.WasPressed(Key.C))
        {
            var centre = WorldDemo.Current?.CentreAvatar;
            CCameraMotion.getInstance().playCameraAnimation(ClipName, centre?.Transform.Position ?? Vector3.Zero, Vector3.Zero, 0.5f);
        }
        if (Input.WasPressed(Key.S)) CCameraMotion.getInstance().setShakeMotion(0.3f, 0.03f, 0.02f);
        if (Input.WasPressed(Key.Q))
        {
            // The toggle reads the manager's own flag, so it stays right when other code has
            // changed the quality.
            var quality = CSceneQualityManager.getInstance();
            quality.setActive(!quality._active);
        }
    }

    /// <summary>
    /// The order matters: the view list is cleared while the group still exists, and the portrait
    /// lets go of its model before the avatar is reset and pooled. The liveness checks let this run
    /// after a Begin that built only some of the pieces.
    /// </summary>
    public void End()
    {
        if (CViewManager.Current is { } manager) manager.clearOcclusionViewList();
        if (Portrait.IsAlive())
        {
            Portrait!.Release(true);
            Portrait.ClearModel();
        }
        if (PortraitAvatar.IsAlive())
        {
            PortraitAvatar!.reset();
            CResourceManager.getInstance().recoverObject(PortraitAvatar.Owner);
        }
        if (SceneObject.FindByPath(PortraitPath, includeInactive: true) is { } raw) raw.Active = false;
        // Destroyed only after the avatar has gone back to the pool, since an avatar still
        // parented under the holder would be destroyed with it.
        if (_holder.IsAlive()) _holder!.DestroyNow();
        if (Group.IsAlive()) Group!.Owner.DestroyNow();
        if (ReferenceEquals(Current, this)) Current = null;
        if (Owner.IsAlive()) Owner.Destroy();
    }

    protected override void OnDestroyed()
    {
        // Covers an object destroyed without End. The comparison keeps an old instance from
        // clearing a newer one's Current.
        if (ReferenceEquals(Current, this)) Current = null;
    }
}
