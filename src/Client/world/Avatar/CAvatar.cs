/*
 * Runs a character object by handing work to five helper parts and keeping the links between the
 * object itself, its model child and the shared source that model came from. Awake binds the parts
 * to the owner and adopts a model child already in place; otherwise createModel fetches one, and
 * both routes meet in setAvatarModel, which must run after Awake. A loaded source is counted, so
 * the failure paths and OnDestroyed have to give that count back. The frame and fixed steps drive
 * the parts, and the dissolving death adds sinking to the frame step. reset undoes death and x-ray
 * state but keeps the model, while OnDestroyed releases the parts and drops the references that
 * late callbacks test.
 */
using Client.Core;
using Client.Resources;
using Client.Script;
using Tavra;

namespace Client.World;

/// <summary>
/// Makes an engine object an avatar: owns its five parts (capsule, motion, animation, render, mark
/// points), loads its model (the render part's "ava" resource) at once or in the background, puts it under
/// the avatar object and sizes it, tells the scripts by an event of their choosing when it is in, and
/// carries the x-ray overlay, the dissolving death, the blob shadow and the reset for reuse.
/// </summary>
public sealed class CAvatar : Component, IAvatarModelFinder, IActionAvatar
{
    public const string ModelChildName = "avatar";
    public const string ShadowName = "obj_shadow";
    public const string ShowPosName = "show_pos";
    public const string XRayShader = "Custom/Character/Character_XRay";
    public const string DissolveShaderName = "Custom/Character/CharacterDissolve";
    public const string AvatarTag = "ava";

    private static Color s_xRayColor = new(0f, 0.2f, 1f, 1f);
    /// <summary>
    /// Built by the first successful setXRay and then shared by the overlays of all avatars, so a
    /// change to it shows on each of them.
    /// </summary>
    private static Material? _XRayMaterial;
    private static Shader? _DissolveShader;

    [TemplateField] private AvatarCapsule m_avatarCapsule = new();
    [TemplateField] private AvatarMotion m_moveMotion = new();
    [TemplateField] private AvatarAnimation m_animationMotion = new();
    [TemplateField] private AvatarRender m_avatarRender = new();
    [TemplateField] private AvatarMarkPoint m_avatarMarkPoint = new();
    private SceneObject? m_model;
    private SceneObject? m_avatar;
    private Transform? m_trans_model;
    /// <summary>
    /// Null before Awake and again after OnDestroyed; setAvatarModel and OnModelLoaded read that as
    /// having no avatar to hold a model.
    /// </summary>
    private Transform? m_trans_avatar;
    private object? m_Property;
    private string? m_tag;
    private SceneObject? goShadow;
    /// <summary>
    /// Set when the dissolve starts, not when the die clip does, and cleared by reset. A death
    /// without dissolve leaves it false.
    /// </summary>
    private bool _DieFlag;
    /// <summary>
    /// Distance sunk in each frame, not each second: at 60 frames a second and unit scale, 0.1
    /// sinks 6 units a second. StartDissolve replaces the default with the caller's speed.
    /// </summary>
    private float _DieDownSpeed = 0.1f;
    private bool _isXRay;
    /// <summary>
    /// The model's scale at size 1. ApplySize multiplies from this value each time, so it must stay
    /// free of the current size.
    /// </summary>
    [TemplateField] private Vector3 _sourceModelScale = Vector3.One;
    [TemplateField] private Vector3 _sourceModelPosition = Vector3.Zero;
    private float m_currentSize = 1f;
    /// <summary>
    /// True from an asynchronous request until its callback. A createModel call in between is
    /// dropped together with its event name.
    /// </summary>
    private bool mlocakLoadModel;
    /// <summary>
    /// Event still to be posted; ModelReady empties it after posting, so one request posts once.
    /// </summary>
    private string _strCallBackEvent = "";
    private object? _avatar_id;
    // The source name the attached model's use was counted under, given back on release.
    private string? _countedModelSource;

    /// <summary>
    /// Read only when the shared material is built, so a new colour must be set before the first
    /// setXRay. ResetShared puts the default back, so set it again after that call.
    /// </summary>
    public static Color _XRayColor { get => s_xRayColor; set => s_xRayColor = value; }

    [NotInTemplate] public SceneObject? character => m_avatar;
    /// <summary>
    /// Returns the model child, the same as model; the object this component sits on is character.
    /// </summary>
    [NotInTemplate] public SceneObject? avatar => m_model;
    [NotInTemplate] public SceneObject? model => m_model;
    [NotInTemplate] public object? avatarProperty => m_Property;
    [NotInTemplate] public string? avatarTag => m_tag;
    [NotInTemplate] public object? avatar_id { get => _avatar_id; set => _avatar_id = value; }
    [NotInTemplate] public AvatarCapsule avatarCapsule { get => m_avatarCapsule; set => m_avatarCapsule = value; }
    [NotInTemplate] public AvatarMotion moveMotion { get => m_moveMotion; set => m_moveMotion = value; }
    [NotInTemplate] public AvatarAnimation animationMotion { get => m_animationMotion; set => m_animationMotion = value; }
    [NotInTemplate] public AvatarRender avatarRender { get => m_avatarRender; set => m_avatarRender = value; }
    [NotInTemplate] public AvatarMarkPoint avatarMarkPoint { get => m_avatarMarkPoint; set => m_avatarMarkPoint = value; }
    [NotInTemplate] public Vector3 sourceModelScale { get => _sourceModelScale; set => _sourceModelScale = value; }
    [NotInTemplate] public Vector3 sourceModelPosition { get => _sourceModelPosition; set => _sourceModelPosition = value; }
    [NotInTemplate] public bool IsXRay => _isXRay;
    [NotInTemplate] public bool IsDying => _DieFlag;
    [NotInTemplate] public SceneObject? Shadow => goShadow;

    Vector3 IActionAvatar.CharacterPosition => m_avatar?.Transform.Position ?? Vector3.Zero;
    float IActionAvatar.BoundRadius => m_avatarCapsule.boundRadius;

    /// <summary>Forgets the class-wide x-ray material and dissolve shader (an engine reset made them stale).</summary>
    public static void ResetShared()
    {
        _XRayMaterial = null;
        _DissolveShader = null;
        s_xRayColor = new Color(0f, 0.2f, 1f, 1f);
    }

    // ---- creation -------------------------------------------------------------------------------

    protected override void Awake()
    {
        m_avatar = Owner;
        m_trans_avatar = Transform;
        m_moveMotion.setCharacter(Owner);
        m_avatarMarkPoint.onAwake(Owner);
        m_avatarCapsule.onAwake(Owner);
        m_animationMotion.onAwake();
        // Runs before adoption because setAvatarModel writes the recorded position and scale back
        // onto the child; without this the child would be moved to the defaults.
        bool hasModel = findModelSelf();
        m_animationMotion.avatar = Owner;
        // A built-in model is adopted directly, not through Adopt, so no source name is recorded
        // and OnDestroyed gives back no count for it.
        if (hasModel) setAvatarModel(Transform.FindChild(ModelChildName)!.Owner);
    }

    /// <summary>Records the built-in model child "avatar"'s placement; false when there is none.</summary>
    public bool findModelSelf()
    {
        var child = Transform.FindChild(ModelChildName);
        // Only a direct child counts; a deeper object of the same name has a placement relative to
        // some other parent. On false the stored scale and position stay as they were.
        if (child is null || child.Parent != Transform) return false;
        _sourceModelScale = child.LocalScale;
        _sourceModelPosition = child.LocalPosition;
        return true;
    }

    public void setSourceTransformInfo() => findModelSelf();

    public void setSourceScale(Vector3 scale) => _sourceModelScale = scale;

    /// <summary>Adopts an object as the model: parented, placed, handed to every part, sized. Before the
    /// avatar exists (or while it is destroyed) the object is destroyed instead.</summary>
    public void setAvatarModel(SceneObject? go)
    {
        if (go is null) return;
        if (m_trans_avatar is null)
        {
            // With no avatar to parent it to, the object would be left loose in the scene with no
            // owner to destroy it.
            go.DestroyNow();
            return;
        }
        m_model = go;
        m_trans_model = go.Transform;
        m_trans_model.SetParent(m_trans_avatar, false);
        m_trans_model.LocalEulerAngles = Vector3.Zero;
        m_trans_model.LocalPosition = _sourceModelPosition;
        m_trans_model.LocalScale = _sourceModelScale;
        // Without a state machine SetAnimator is not called at all, whereas a missing clip list is
        // still passed on as null.
        if (go.GetInChildren<StateMachinePlayer>(includeInactive: true) is { } animator) m_animationMotion.SetAnimator(animator);
        m_animationMotion.setAnimation(go.GetInChildren<ClipListPlayer>(includeInactive: true));
        m_animationMotion.setEntity(this);
        m_avatarRender.setModel(go, 1f);
        m_avatarMarkPoint.setModel(go);
        m_moveMotion.setModel(go);
        // Must come after m_trans_model is set, since ApplySize skips the model otherwise. It
        // replaces the base scale and the render part's size of 1 with the current size, which may
        // have been changed before the model arrived.
        ApplySize();
    }

    /// <summary>Loads the model named by the render part (bundle and source name, tag "ava") and posts
    /// <paramref name="strCallBackEvent"/> with this avatar to the main state once it is in.</summary>
    public void createModel(bool isModelAsyn, string strCallBackEvent, int level)
    {
        // With a model already in, nothing is loaded and the name in the render part is not
        // compared; the caller still gets its event.
        if (m_model is not null)
        {
            _strCallBackEvent = strCallBackEvent ?? "";
            ModelReady();
            return;
        }
        if (mlocakLoadModel) return;
        string name = m_avatarRender.name_model;
        var counter = CModuleManager.getInstance()?.SourceCounter;
        if (!isModelAsyn)
        {
            var source = counter?.GetSync(name, name, AvatarTag);
            if (CBundleSourceManager.getInstance().InstanceObject(source) is not SceneObject instance)
            {
                // Nothing to show: the scripts hear of no model that is not there.
                DebugConsole.LogError("callback_avatarLoad data is null");
                // The source was obtained but no object came of it, so its use is given back here;
                // a null source has no use to return.
                if (source is not null) counter?.DelCounter(name);
                return;
            }
            Adopt(instance, name);
            _strCallBackEvent = strCallBackEvent ?? "";
            ModelReady();
            return;
        }
        // Flag and event are stored before the request, so that a callback arriving within
        // GetAsync itself finds both, and its clearing of them is not overwritten afterwards.
        mlocakLoadModel = true;
        _strCallBackEvent = strCallBackEvent ?? "";
        counter?.GetAsync(name, name, AvatarTag, null, OnModelLoaded, 0, null, 3);
    }

    private void OnModelLoaded(object? source, int param1, object? param2)
    {
        // Cleared before any outcome is checked, so a failed load does not block the next
        // createModel.
        mlocakLoadModel = false;
        string name = m_avatarRender.name_model;
        if (source is null)
        {
            DebugConsole.LogError("callback_avatarLoad data is null");
            return;
        }
        // The avatar may have been destroyed while the load ran. The source is then given back
        // without making an instance of it.
        if (!this.IsAlive() || m_trans_avatar is null)
        {
            CModuleManager.getInstance()?.SourceCounter?.DelCounter(name);
            return;
        }
        if (CBundleSourceManager.getInstance().InstanceObject(source) is not SceneObject instance)
        {
            DebugConsole.LogError("callback_avatarLoad data is null");
            CModuleManager.getInstance()?.SourceCounter?.DelCounter(name);
            return;
        }
        Adopt(instance, name);
        ModelReady();
    }

    private void Adopt(SceneObject instance, string sourceName)
    {
        // Takes the source's name, so findModelSelf, which looks for "avatar", does not pick up a
        // loaded model unless its source bears that name.
        instance.Name = sourceName;
        // Recorded only once an instance exists; the failure paths have returned their count
        // already, so OnDestroyed must not return it again.
        _countedModelSource = sourceName;
        setAvatarModel(instance);
    }

    private void ModelReady()
    {
        if (_strCallBackEvent.Length > 0)
        {
            CMessageTranslator.getInstance().passToMain(_strCallBackEvent, this);
            _strCallBackEvent = "";
        }
        // A fresh model brings its own layer. Setting the owner's present layer again carries it
        // to the model and the mark points.
        setLayer(Layers.NameOf(Owner.Layer));
    }

    // ---- size and layer -------------------------------------------------------------------------

    public void reSizeAvatar(float size)
    {
        // Zero and negative sizes are ignored, as is the size already in force, so the parts are
        // not resized for nothing.
        if (size <= 0 || size == m_currentSize) return;
        m_currentSize = size;
        ApplySize();
    }

    private void ApplySize()
    {
        // The capsule follows the size even with no model; the render part and mark points wait
        // until setAvatarModel calls here again.
        m_avatarCapsule.reSize(m_currentSize);
        if (m_trans_model is null) return;
        // Computed from the base scale, so sizes do not pile up: with base 2, size 1.5 gives 3,
        // and size 0.5 after it gives 1, not 1.5.
        m_trans_model.LocalScale = _sourceModelScale * m_currentSize;
        m_avatarRender.reSize(m_currentSize);
        m_avatarMarkPoint.reSize(m_currentSize);
    }

    public float getSize() => m_currentSize;

    public void setLayer(string strLayerName)
    {
        int layer = Layers.IndexOf(strLayerName);
        // An unknown layer name gives a negative index and leaves owner, model and mark points
        // unchanged.
        if (layer < 0) return;
        Owner.Layer = layer;
        if (m_model is not null && m_model.Layer != layer) AvatarMarkPoint.SetLayerWithRenderers(m_model, layer);
        m_avatarMarkPoint.updateLayer(layer);
    }

    public void setCapsuleController(string cType) => m_avatarCapsule.setCapsuleController(cType, Owner);

    public void setAvatarCapsule(string cType) => m_avatarCapsule.setCapsuleController(cType, Owner);

    // ---- simple queries -------------------------------------------------------------------------

    public string getName() => Owner.Name;
    public object? getProperty() => m_Property;
    public void setProperty(string param) => m_Property = param;
    public string? getTag() => m_tag;
    public void setTag(string strTag) => m_tag = strTag;
    public bool getActive() => Owner.Active;
    public Vector3 getPosPoint() => Transform.Position;
    /// <summary>
    /// The capsule centre is added as a world offset, without the avatar's rotation or scale:
    /// position (10, 0, 5) and centre (0, 1, 0) give (10, 1, 5).
    /// </summary>
    public Vector3 getFocusPoint() => Transform.Position + m_avatarCapsule.center;
    /// <summary>
    /// Facing is read from the model, while positions come from the avatar object. Without a model
    /// this is the zero vector, which is no direction, so callers have to allow for it.
    /// </summary>
    public Vector3 getForward() => m_trans_model?.Forward ?? Vector3.Zero;
    public Vector3 getEulerPoint() => m_trans_model?.EulerAngles ?? Vector3.Zero;
    public Vector3 getLocalEulerPoint() => m_trans_model?.LocalEulerAngles ?? Vector3.Zero;

    // ---- x-ray ----------------------------------------------------------------------------------

    /// <summary>The x-ray overlay for the avatar on <paramref name="GameObj"/>: one copy a qualifying skinned
    /// renderer, sharing its mesh and bones, drawn with the shared x-ray material.</summary>
    public static void setXRay(SceneObject? GameObj)
    {
        // If the shader is missing the material stays null, so the next call looks it up again.
        if (_XRayMaterial is null)
        {
            if (Shaders.Find(XRayShader) is null)
            {
                DebugConsole.LogError("find xray shader error");
                return;
            }
            _XRayMaterial = new Material(XRayShader, "xray");
            _XRayMaterial.SetColor("_XRayColor", s_xRayColor);
        }
        GameObj?.Get<CAvatar>()?.ApplyXRay();
    }

    private void ApplyXRay()
    {
        // Works once until reset clears the flag. With no model yet the flag stays false, so a
        // later call can still add the overlay.
        if (_isXRay || m_model is null) return;
        foreach (var r in m_model.GetAllInChildren<SkinnedRenderer>(includeInactive: false))
        {
            string shader = r.SharedMaterial?.ShaderName ?? "";
            // "Custom/Character/Character" passes, while "Custom/Character/Character_XRay" is
            // skipped so that an overlay never gets an overlay. A renderer without a material
            // yields an empty name and is skipped too.
            if (r.SharedMesh is null || !shader.Contains("Character") || shader.Contains("XRay") || shader.Contains("Animation")) continue;
            string copyName = r.Owner.Name + "-xray";
            // Guards against a second copy where one is still attached: a renderer on "body" is
            // passed over if it has a child "body-xray".
            if (r.Transform.Children.Any(c => c.Owner.Name == copyName)) continue;
            var copy = new SceneObject(copyName);
            copy.Transform.SetParent(r.Transform, false);
            copy.Transform.LocalEulerAngles = Vector3.Zero;
            copy.Transform.LocalPosition = Vector3.Zero;
            copy.Transform.LocalScale = Vector3.One;
            copy.Layer = r.Owner.Layer;
            var xr = copy.Add<SkinnedRenderer>();
            xr.SharedMesh = r.SharedMesh;
            // Using the original's joints makes the copy follow the same pose with no animation of
            // its own.
            xr.Joints = r.Joints;
            xr.BindPoses = r.BindPoses;
            xr.LocalBounds = r.LocalBounds;
            xr.RootJoint = r.RootJoint;
            xr.CastShadows = false;
            // One entry for each sub-mesh, so the whole shape is covered: 3 sub-meshes give 3
            // entries, and 0 still gives 1.
            xr.SharedMaterials = Enumerable.Repeat<Material?>(_XRayMaterial, Math.Max(1, r.SharedMesh.SubMeshCount)).ToArray();
        }
        _isXRay = true;
    }

    // ---- death ----------------------------------------------------------------------------------

    public void playDie(bool isDissolve, float DissolveSpeed, float DownSpeed)
    {
        if (!isDissolve)
        {
            m_animationMotion.play("die", false);
            return;
        }
        _DissolveShader ??= Shaders.Find(DissolveShaderName);
        // The dissolve is passed as a callback, so burning and sinking wait until the animation
        // part calls it.
        m_animationMotion.play("die", false, _ => StartDissolve(DissolveSpeed, DownSpeed));
    }

    private void StartDissolve(float dissolveSpeed, float downSpeed)
    {
        _DieDownSpeed = downSpeed;
        // Set ahead of the renderer loop, so the avatar sinks even when no renderer could be given
        // a dissolve material.
        _DieFlag = true;
        foreach (var r in Owner.GetAllInChildren<SkinnedRenderer>(includeInactive: false))
        {
            var old = r.SharedMaterial;
            if (_DissolveShader is null || old is null)
            {
                DebugConsole.LogError("play die find no material " + Owner.Name);
                continue;
            }
            // Each renderer gets its own material because texture and flash colour are carried
            // over from its old one.
            var dissolve = new Material(_DissolveShader.Name, "dissolve") { MainTexture = old.MainTexture };
            // The shader burns by time since this stamp multiplied by the speed, so burning starts
            // from zero now; at speed 0.5 all is gone after 2 seconds.
            dissolve.SetFloat("_StartTime", Time.SinceSceneLoad);
            dissolve.SetFloat("_Speed", dissolveSpeed);
            dissolve.SetColor("_AttackColor", old.GetColor("_AttackColor"));
            r.Material = dissolve;
        }
    }

    // ---- blob shadow ----------------------------------------------------------------------------

    public void GenShadow()
    {
        // Either a live tracked shadow or a direct child of that name is enough to stop here, so
        // repeated calls do not stack shadows.
        if (goShadow.IsAlive() || Transform.FindChild(ShadowName) is { } existing && existing.Parent == Transform) return;
        var shadow = CModuleManager.getInstance()?.SourcePool?.GetSync(ShadowName, ShadowName, "obj");
        if (shadow is null) return;
        // Prefers a direct child "show_pos" as the parent and falls back to the avatar object.
        var parent = Transform.FindChild(ShowPosName) is { } showPos && showPos.Parent == Transform ? showPos : Transform;
        shadow.Transform.SetParent(parent, false);
        shadow.Transform.LocalPosition = Vector3.Zero;
        // Taken from the capsule radius at this moment, 0.5 giving a scale of 4.5; ApplySize does
        // not touch the shadow afterwards.
        shadow.Transform.LocalScale = Vector3.One * (9f * m_avatarCapsule.boundRadius);
        goShadow = shadow;
    }

    public void DelShadow()
    {
        if (!goShadow.IsAlive()) return;
        CResourceManager.getInstance().recoverObject(goShadow);
        // Dropping the reference after handing the copy back keeps OnDestroyed from returning its
        // use a second time.
        goShadow = null;
    }

    public void DisplayShadow(bool show)
    {
        if (goShadow.IsAlive()) goShadow!.Active = show;
    }

    // ---- frame and physics steps ----------------------------------------------------------------

    protected override void OnFrame()
    {
        m_moveMotion.onUpdate();
        m_avatarRender.onUpdate();
        // Sinks along its own axes, a fixed distance a frame.
        if (_DieFlag) Transform.Position = Transform.ToWorldPoint(new Vector3(0, -_DieDownSpeed, 0));
    }

    protected override void OnFixedStep()
    {
        // Stepped here and not in OnFrame, so the animation part advances at the fixed rate, ahead
        // of the motion part's fixed step.
        m_animationMotion.onUpdate();
        m_moveMotion.onFixedUpdate();
    }

    // ---- reset and release ----------------------------------------------------------------------

    public void reset()
    {
        // An exception is logged and not passed on; the steps after the one that threw are then
        // skipped. The model, its counted source, the shadow and the current size are left as they
        // are.
        try
        {
            m_moveMotion.reset();
            m_avatarMarkPoint.reset();
            m_avatarRender.reset();
            m_animationMotion.reset();
            m_avatarCapsule.reset();
            Transform.LocalScale = Vector3.One;
            Transform.LocalEulerAngles = Vector3.Zero;
            _DieFlag = false;
            if (_isXRay && m_model is not null)
            {
                // The list is copied first because the loop destroys objects in the hierarchy
                // being walked.
                foreach (var r in m_model.GetAllInChildren<SkinnedRenderer>(includeInactive: false).ToList())
                {
                    if (!r.IsAlive())
                    {
                        DebugConsole.LogError(Owner.Name, 2, "render为空", "render为空");
                        continue;
                    }
                    // Overlay copies are told from the real renderers by their shader, and the
                    // copy's whole object goes, not just its renderer.
                    if (r.SharedMaterial?.ShaderName == XRayShader) r.Owner.DestroyNow();
                }
                _isXRay = false;
            }
        }
        catch (Exception e)
        {
            DebugConsole.LogError(Owner.Name, 2, "重置报错", "重置报错");
            DebugConsole.LogError(e.ToString());
        }
    }

    /// <summary>Adds a clip node for each clip of the avatar's clip-list player that has none.</summary>
    public void updateAnimationList()
    {
        var player = Owner.GetInChildren<ClipListPlayer>(includeInactive: true);
        if (player is null)
        {
            EngineLog.Error("You must build this Avatar first!");
            return;
        }
        foreach (var state in player.States)
        {
            // Matched by name, so a second run adds nothing and existing nodes keep their
            // settings: with states idle and run and a node for idle, only run is added.
            if (m_animationMotion.lstAniamtion.Any(n => n.name == state.Name)) continue;
            m_animationMotion.lstAniamtion.Add(new AnimationClipNode(state.Name, state.Length) { clipName = state.Name });
            EngineLog.Log("Add New Animation: " + state.Name);
        }
    }

    protected override void OnDestroyed()
    {
        var counter = CModuleManager.getInstance()?.SourceCounter;
        // The shadow is a pooled copy: its use goes back through the copy the pool tracks.
        if (goShadow is not null) CBundleSourceManager.getInstance().DelInstanceObjectCounter(ShadowName, goShadow);
        goShadow = null;
        // Only a model that came through Adopt has a recorded name; a built-in one is passed over.
        if (m_model is not null && _countedModelSource is not null) counter?.DelCounter(_countedModelSource);
        _countedModelSource = null;
        m_model = null;
        m_avatarRender.release();
        m_moveMotion.release();
        m_animationMotion.release();
        m_avatarCapsule.release();
        m_avatarMarkPoint.release();
        _avatar_id = null;
        m_Property = "";
        // From here on a load that finishes late gives its source back instead of attaching a
        // model.
        m_trans_avatar = null;
    }
}
