/*
 * Controls how an avatar's model looks, from the moment setModel receives it until release drops
 * it. setModel collects the skinned renderers, their materials and the particle systems, and then
 * applies whatever was chosen beforehand: shader, particle quality, size and package textures. The
 * material setters work on the live renderers of that collection, mostly through Targets, and do
 * nothing before a model has come. The hit flash is a countdown begun by playBeAttack, so onUpdate
 * has to be called each frame for it to fade. reset puts the recorded materials back and keeps the
 * model.
 */
using Client.Core;
using Client.Effects;
using Client.Resources;
using Tavra;

namespace Client.World;

/// <summary>
/// The render part of an avatar: names its model resource, keeps the model's skinned renderers and the
/// materials they had when the model came (put back by <see cref="reset"/>), and changes how the model
/// looks: shaders, colours, values, textures and queues of its own material instances, showing and hiding,
/// a hit flash fading over 1/45 s ticks, particle quality by name groups and particle sizes that follow
/// the avatar's size, and frozen copies of the pose.
/// </summary>
[TemplateData]
public sealed class AvatarRender
{
    public const string CharacterShaderPrefix = "Custom/Character/";
    public const string AttackColorProperty = "_AttackColor";
    private const float TickSeconds = 0.022222223f;

    public string name_model = "";
    public bool m_isMultTexture;
    public string name_texPackage = "";
    public string name_texMap = "";
    public Color BeAttackColor = new(1, 0, 0, 1);
    public int BeAttackEffectTime = 45;
    /// <summary>
    /// Ticks left of the hit flash: above 0 it is running, -1 means stopped. Zero occurs inside
    /// onUpdate, just before the stop.
    /// </summary>
    private int _TimeCount = -1;
    private SceneObject? m_Model;
    private SkinnedRenderer[]? m_Renders;
    /// <summary>
    /// Paired by index with m_Renders, so reset can return each material to its own renderer.
    /// </summary>
    private Material?[]? m_Materials;
    private ParticleSpray[]? m_ParticleSystems;
    /// <summary>
    /// The index is the quality: 0 normal, 1 medium, 2 high. setParticleType compares it with the
    /// numeric value of PARTICLE_TYPE.
    /// </summary>
    private AvatarParticleGroup[]? m_AvatarParticles;
    private PARTICLE_TYPE m_ParticleType = PARTICLE_TYPE.MEDIUM;
    /// <summary>
    /// The size at which the particle systems' present values stand; reSize scales from here to the
    /// new size.
    /// </summary>
    private float m_currentSize = 1f;
    private string _useShader = "";

    [NotInTemplate] public SkinnedRenderer[]? render => m_Renders;
    /// <summary>
    /// A shader name waiting for the next setModel, which applies it once and empties it. Setting
    /// it does not touch a model already in place; setShader does that.
    /// </summary>
    [NotInTemplate] public string useShader { get => _useShader; set => _useShader = value ?? ""; }
    [NotInTemplate] public PARTICLE_TYPE ParticleType => m_ParticleType;
    [NotInTemplate] public int FlashTicksLeft => _TimeCount;

    // ---- the model ------------------------------------------------------------------------------

    public void setModel(SceneObject? tModel, float size)
    {
        // A null model is stored and ends the call, while the earlier renderers stay. That is why
        // displayAvatar and the render queue methods test m_Model as well.
        m_Model = tModel;
        if (tModel is null) return;
        m_Renders = tModel.GetAllInChildren<SkinnedRenderer>(includeInactive: true).ToArray();
        // Recorded before the waiting shader and the package textures are applied, so that reset
        // goes back to the look the model came with.
        if (m_Renders.Length > 0) m_Materials = m_Renders.Select(r => r.SharedMaterial).ToArray();
        if (_useShader.Length > 0)
        {
            setShader(_useShader);
            _useShader = "";
        }
        // The search starts at the model's parent, so particle systems that hang beside the model
        // are found too.
        var holder = tModel.Transform.Parent?.Owner ?? tModel;
        // Collected once and kept through later setModel calls; release clears the list so that it
        // is gathered again.
        m_ParticleSystems ??= holder.GetAllInChildren<ParticleSpray>(includeInactive: true).ToArray();
        BuildGroups(tModel);
        var held = m_ParticleType;
        // The new groups have not been switched yet. Without this step setParticleType would find
        // the quality unchanged and return before enabling or disabling anything.
        m_ParticleType = PARTICLE_TYPE.NONE;
        if (held != PARTICLE_TYPE.NONE) setParticleType((int)held);
        else m_ParticleType = held;
        reSize(size);
        ApplyPackageTextures();
    }

    /// <summary>
    /// Sorts by the start of the object's name. A particle system without a known prefix counts as
    /// normal, but a mesh renderer without one joins no group, so ordinary meshes are not switched
    /// with the particle quality.
    /// </summary>
    private void BuildGroups(SceneObject model)
    {
        m_AvatarParticles = [new AvatarParticleGroup(), new AvatarParticleGroup(), new AvatarParticleGroup()];
        foreach (var ps in m_ParticleSystems!)
        {
            string name = ps.Owner.Name;
            int group = name.StartsWith("high_lizi", StringComparison.Ordinal) ? 2 : name.StartsWith("medium_lizi", StringComparison.Ordinal) ? 1 : 0;
            m_AvatarParticles[group].addParticle(ps);
        }
        foreach (var mr in model.GetAllInChildren<MeshRenderer>(includeInactive: true))
        {
            string name = mr.Owner.Name;
            int group = name.StartsWith("high_lizi", StringComparison.Ordinal) ? 2
                : name.StartsWith("medium_lizi", StringComparison.Ordinal) ? 1
                : name.StartsWith("normal_lizi", StringComparison.Ordinal) ? 0 : -1;
            if (group >= 0) m_AvatarParticles[group].addRenderer(mr);
        }
    }

    /// <summary>
    /// Runs only for models marked m_isMultTexture. A missing main texture is warned about for each
    /// live renderer, while a missing "_alpha" texture is passed over silently.
    /// </summary>
    private void ApplyPackageTextures()
    {
        if (m_Renders is not { Length: > 0 } || !m_isMultTexture) return;
        var resources = CResourceManager.getInstance();
        var main = resources.getPackageTexture(name_texPackage, name_texMap);
        var alpha = resources.getPackageTexture(name_texPackage, name_texMap + "_alpha");
        foreach (var r in m_Renders)
        {
            if (!r.IsAlive()) continue;
            if (main is not null) r.Material.SetTexture("_MainTex", main);
            else DebugConsole.LogWarn("No Such Texture: " + name_texMap + " in pacakge: " + name_texPackage);
            if (alpha is not null) r.Material.SetTexture("_AlphTex", alpha);
        }
    }

    // ---- particles ------------------------------------------------------------------------------

    /// <summary>Shows the groups of a quality level: the normal group with every level but none, and the
    /// level's own group.</summary>
    public void setParticleType(int intType)
    {
        if (intType == (int)m_ParticleType) return;
        if (m_AvatarParticles is not null)
            for (int i = 0; i < m_AvatarParticles.Length; i++)
            {
                // A level shows its own group and the normal one: level 2 enables the high and
                // normal groups and disables the medium group.
                bool on = i == intType || (i == (int)PARTICLE_TYPE.NORMAL && intType != (int)PARTICLE_TYPE.NONE);
                if (on) m_AvatarParticles[i].enable();
                else m_AvatarParticles[i].disable();
            }
        m_ParticleType = (PARTICLE_TYPE)intType;
    }

    /// <summary>
    /// Scaling goes from the last size to the new one, so an equal size must return early: each
    /// pass also restarts the systems.
    /// </summary>
    public void reSize(float size)
    {
        if (size == m_currentSize) return;
        float from = m_currentSize;
        m_currentSize = size;
        if (m_ParticleSystems is null) return;
        foreach (var ps in m_ParticleSystems)
            if (ps.IsAlive()) resizeParticleSystem(ps, from, size);
    }

    /// <summary>Start size, start speed and an enabled velocity limit scaled from one size to another (a
    /// curve limit keeps its curves, scaled by the same ratio); the system then plays again.</summary>
    public static void resizeParticleSystem(ParticleSpray Ps, float OrginSize, float DestSize)
    {
        // A size of 0 gives no ratio to scale by, so the system is left as it is. Otherwise going
        // from size 1 to 2 turns a start size of 3 into 6, and going back from 2 to 1 restores 3.
        if (OrginSize == 0) return;
        float k = DestSize / OrginSize;
        Ps.StartSize = Ps.StartSize / OrginSize * DestSize;
        Ps.StartSpeed = Ps.StartSpeed / OrginSize * DestSize;
        if (Ps.LimitVelocity)
        {
            var limit = Ps.VelocityLimit.Scaled(k);
            if (limit.Mode is SprayValueMode.Curve or SprayValueMode.TwoCurves) limit.Multiplier *= k;
            Ps.VelocityLimit = limit;
        }
        Ps.Play();
    }

    /// <summary>Every particle system under an object (inactive ones too) scaled from one size to another.</summary>
    public static void ResizeParticlesUnder(SceneObject obj, float from, float to)
    {
        if (from == to) return;
        foreach (var ps in obj.GetAllInChildren<ParticleSpray>(includeInactive: true)) resizeParticleSystem(ps, from, to);
    }

    public void refreshEffect()
    {
        if (m_ParticleSystems is null) return;
        foreach (var ps in m_ParticleSystems)
            if (ps.IsAlive()) ps.Play();
    }

    /// <summary>
    /// Switches emission only; the objects' active state stays with the quality groups.
    /// </summary>
    public void activeAvatarEffect(bool active)
    {
        if (m_ParticleSystems is null) return;
        foreach (var ps in m_ParticleSystems)
            if (ps.IsAlive()) ps.EmissionEnabled = active;
    }

    // ---- the hit flash --------------------------------------------------------------------------

    public void playBeAttack()
    {
        // A hit during a running flash does not restart it. The default 45 ticks of 1/45 s last
        // about one second.
        if (_TimeCount <= 0) _TimeCount = BeAttackEffectTime;
    }

    /// <summary>Each frame: the flash loses the ticks of 1/45 s this frame lasted (rounded up from 0.2) and
    /// fades "_AttackColor" with what is left.</summary>
    public void onUpdate()
    {
        if (_TimeCount <= 0) return;
        // The cast cuts off the fraction after 0.8 is added: a frame of 1/30 s is 1.5 ticks,
        // becomes 2.3 and takes 2, while a frame of 1/60 s is 0.75 ticks, becomes 1.55 and takes
        // 1.
        _TimeCount -= (int)((double)(Time.Delta / TickSeconds) + 0.8);
        if (_TimeCount <= 0)
        {
            // A count that lands on -1 would read as "stopped" and keep the last colour: stop from 0.
            _TimeCount = 0;
            stopPlayBeAttack();
            return;
        }
        if (m_Renders is null) return;
        // Fades in a straight line: with alpha 1 and 30 of 45 ticks left, the result is about
        // 0.67.
        float alpha = BeAttackColor.A * _TimeCount / BeAttackEffectTime;
        var colour = new Color(BeAttackColor.R, BeAttackColor.G, BeAttackColor.B, alpha);
        foreach (var r in m_Renders)
        {
            if (!r.IsAlive())
            {
                ReportMissingRenderer();
                continue;
            }
            if (r.SharedMaterial is not null) r.Material.SetColor(AttackColorProperty, colour);
        }
    }

    /// <summary>
    /// Keeps the flash's red, green and blue and sets alpha to 0. The -1 test makes repeated calls
    /// harmless to the materials, as the colour is written only once per flash.
    /// </summary>
    public void stopPlayBeAttack()
    {
        if (_TimeCount == -1) return;
        _TimeCount = -1;
        if (m_Renders is null) return;
        var clear = new Color(BeAttackColor.R, BeAttackColor.G, BeAttackColor.B, 0);
        foreach (var r in m_Renders)
            if (r.IsAlive() && r.SharedMaterial is not null) r.Material.SetColor(AttackColorProperty, clear);
    }

    /// <summary>
    /// Shared by onUpdate and the whole-model form of SetShader, so the logged text says "onupdate"
    /// for both.
    /// </summary>
    private void ReportMissingRenderer() =>
        DebugConsole.LogError("onupdate render is null gameobject name = " + (m_Model?.Name ?? ""), 2, "CMainwork", "backToStartView");

    // ---- materials ------------------------------------------------------------------------------

    private IEnumerable<SkinnedRenderer> Targets(string? partName)
    {
        if (m_Renders is null) yield break;
        foreach (var r in m_Renders)
        {
            if (!r.IsAlive()) continue;
            if (partName is null || r.Owner.Name == partName) yield return r;
        }
    }

    public void setShader(string strName) => SetShader(strName, null);

    /// <summary>
    /// A null part name is turned into an empty one here, because null would mean the whole model
    /// to SetShader.
    /// </summary>
    public void setShader(string strName, string partName) => SetShader(strName, partName ?? "");

    private void SetShader(string strName, string? partName)
    {
        // An unknown shader name leaves every material untouched.
        if (m_Renders is null || Shaders.Find(strName) is null) return;
        foreach (var r in m_Renders)
        {
            if (!r.IsAlive())
            {
                if (partName is null) ReportMissingRenderer();
                continue;
            }
            if (partName is not null && r.Owner.Name != partName) continue;
            // Only materials whose shader name begins with the character prefix are changed, so
            // parts drawn with other shaders keep theirs. setTargetShader instead matches one full
            // shader name.
            if (r.SharedMaterial?.ShaderName.StartsWith(CharacterShaderPrefix, StringComparison.Ordinal) == true)
                r.Material.ShaderName = strName;
        }
    }

    public void setTargetShader(string strOldShader, string strNewShader)
    {
        if (Shaders.Find(strNewShader) is null) return;
        foreach (var r in Targets(null))
            if (r.SharedMaterial is not null && r.Material.ShaderName == strOldShader) r.Material.ShaderName = strNewShader;
    }

    public void setShaderLevel(int level)
    {
        // The level is set on the material's shader object, not as a property of the material.
        foreach (var r in Targets(null))
            if (r.SharedMaterial is not null) r.Material.Shader.MaximumLod = level;
    }

    public void setColor(Color color) => setColor(color, "_Color");

    public void setColor(Color color, string sName)
    {
        foreach (var r in Targets(null))
            if (r.SharedMaterial is not null) r.Material.SetColor(sName, color);
    }

    /// <summary>
    /// Passing null as partName colours the whole model, since Targets reads null as no filter.
    /// </summary>
    public void setColor(Color color, string sName, string partName)
    {
        foreach (var r in Targets(partName))
            if (r.SharedMaterial is not null) r.Material.SetColor(sName, color);
    }

    public void setValue(string strName, float value)
    {
        foreach (var r in Targets(null))
            if (r.SharedMaterial is not null) r.Material.SetFloat(strName, value);
    }

    public void setValue(string strName, float value, string partName)
    {
        foreach (var r in Targets(partName))
            if (r.SharedMaterial is not null) r.Material.SetFloat(strName, value);
    }

    public void setTexture(string packName, string textureName) => SetTexture(packName, textureName, null);

    public void setTexture(string packName, string textureName, string partName) => SetTexture(packName, textureName, partName);

    private void SetTexture(string packName, string textureName, string? partName)
    {
        // The texture is looked up once before the loop; when it is not found, the current
        // textures stay.
        if (m_Renders is null || CResourceManager.getInstance().getPackageTexture(packName, textureName) is not { } texture) return;
        foreach (var r in Targets(partName))
            if (r.SharedMaterial is not null) r.Material.SetTexture("_MainTex", texture);
    }

    public void setRenderQueue(int nValue)
    {
        if (m_Model is null) return;
        foreach (var r in Targets(null))
            if (r.SharedMaterial is not null) r.Material.RenderQueue = nValue;
    }

    public void addRenderQueue(int nValue)
    {
        if (m_Model is null) return;
        // Relative, unlike setRenderQueue, so calls add up: adding 10 twice moves a queue of 2000
        // to 2020.
        foreach (var r in Targets(null))
            if (r.SharedMaterial is not null) r.Material.RenderQueue += nValue;
    }

    public void displayAvatar(bool param)
    {
        if (m_Model is null) return;
        // Only the renderers are switched; the objects stay active, so particle systems on the
        // avatar are not hidden by this.
        foreach (var r in Targets(null)) r.Enabled = param;
    }

    /// <summary>A frozen copy of the pose: every renderer baked into a "meshObj" under "clone_avatarEntity",
    /// placed where the model stands. The caller owns it.</summary>
    public SceneObject? createAvatarEntity(string shaderName)
    {
        if (m_Model is null) return null;
        var entity = new SceneObject("clone_avatarEntity");
        if (m_Renders is not { Length: > 0 }) return entity;
        foreach (var r in Targets(null))
        {
            var baked = MeshBaker.create_skinMeshObj(r, shaderName, "meshObj");
            baked.Transform.SetParent(entity.Transform, false);
            // The bake is in the renderer's object space: keep the part's place inside the model.
            baked.Transform.LocalPosition = m_Model.Transform.ToLocalPoint(r.Transform.Position);
            // The inverse of the model's rotation leaves only the part's turn relative to the
            // model; the entity's own rotation is added below.
            baked.Transform.LocalRotation = m_Model.Transform.Rotation.Inverse() * r.Transform.Rotation;
        }
        entity.Transform.Position = m_Model.Transform.Position;
        entity.Transform.LocalScale = m_Model.Transform.LocalScale;
        var euler = m_Model.Transform.EulerAngles;
        // The copy's X angle is 90 degrees less than the model's: (90, 30, 0) becomes (0, 30, 0).
        entity.Transform.EulerAngles = new Vector3(euler.X - 90f, euler.Y, euler.Z);
        return entity;
    }

    // ---- life -----------------------------------------------------------------------------------

    public void reset()
    {
        if (m_Model is null) return;
        _useShader = "";
        // Comes before the materials are put back, so that the clearing colour goes to the
        // materials in use during the flash and not to the restored ones.
        stopPlayBeAttack();
        if (m_Renders is not null && m_Materials is not null)
            for (int i = 0; i < m_Renders.Length && i < m_Materials.Length; i++)
                if (m_Renders[i].IsAlive() && m_Renders[i].SharedMaterial is not null) m_Renders[i].SharedMaterial = m_Materials[i];
        // Returns to the quality a new instance starts with. The particle size is not changed by a
        // reset.
        setParticleType((int)PARTICLE_TYPE.MEDIUM);
    }

    /// <summary>
    /// Only drops references: nothing is destroyed and no material is put back, so reset has to be
    /// called first if the original look is wanted.
    /// </summary>
    public void release()
    {
        m_Model = null;
        m_Renders = null;
        m_ParticleSystems = null;
        m_AvatarParticles = null;
    }
}
