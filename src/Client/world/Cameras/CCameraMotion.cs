/*
 * Shakes the game camera and flies it along authored clips, working through TCameraController
 * rather than on the camera itself. A shake starts in setShakeMotion, and stepShake then writes a
 * vertical offset into the controller's posOffset, which is added when the rig's pose is copied to
 * the camera. A clip starts in playCameraAnimation, which saves the rig's pose and target, frees
 * the rig and locks its input. TCameraController then calls stepClip in its late frame until the
 * clip ends, when stopAnimation glides the rig back and Recover restores the target, or leaves the
 * view where it is.
 */
using Client.Core;
using Client.Resources;
using Client.Script;
using Tavra;

namespace Client.World;

/// <summary>
/// Two effects on top of the orbit camera: a vertical shake whose amplitude falls step by step (written into
/// the orbit camera's position offset), and camera clips, authored clips that fly the child "camPoint" while
/// the orbit camera follows it, after which the camera glides back to where it was (or stays).
/// </summary>
public sealed class CCameraMotion : Component, IWorkService
{
    public const string ClipAsset = "anim_camera";
    public const string PointName = "camPoint";

    public static CCameraMotion? g_instance;

    public float m_duration = 0.5f;
    public float m_shakeRange = 0.2f;
    public float m_shakeRate = 0.02f;
    public float m_attenuation = 0.02f;
    /// <summary>
    /// Sign of the next shake step, flipped at each one. It is not reset when a shake starts, so a
    /// new shake carries on from the last direction.
    /// </summary>
    public float m_padd = -1f;
    public float buf_shakeRange, m_bufduration, m_bufRate;
    public bool m_isShake;
    public Vector3 m_shakeVector;
    public ClipListPlayer? camAnimation;
    public SceneObject? camPoint;
    public bool m_isCamAnim;
    /// <summary>
    /// Rig pose from before the first clip of a run, the goal of the glide back.
    /// </summary>
    public Vector3 m_source_pos, m_source_euler;
    public SceneObject? m_source_target;
    public float source_smooth = 0.2f;
    public float m_fRecover = 0.3f;
    public bool m_bIfStay;
    public EVENT_ELEMENT? callback;

    private string _clipName = "";

    public static CCameraMotion getInstance() => CRootGoSingleton<CCameraMotion>.getInstance();

    /// <summary>The live instance, without making one.</summary>
    public static CCameraMotion? Current => g_instance.IsAlive() ? g_instance : null;

    public bool IsAnimation => m_isCamAnim;

    /// <summary>
    /// The clips are added to the holder before the loaded object is handed back, since
    /// setAnimation still reads that object's player.
    /// </summary>
    protected override void Awake()
    {
        g_instance = this;
        var loaded = CResourceManager.getInstance().load(ClipAsset) as SceneObject;
        var source = loaded?.GetInChildren<ClipListPlayer>(true);
        if (source is not null) setAnimation(source);
        if (loaded is not null) CResourceManager.getInstance().recoverObject(loaded);
    }

    // ---- shakes ----

    public void setShakeMotion() => setShakeMotion(0.2f, 0.02f, 0.02f);

    /// <summary>"range;rate;attenuation": fewer parts, or a part that is no number, start nothing.</summary>
    public void setShakeMotion(string? param)
    {
        var parts = CDataTranslator.StringToArray(param, ';');
        if (parts is null || parts.Length < 3) return;
        var values = new float[3];
        for (int i = 0; i < 3; i++)
        {
            // Invariant culture reads "0.2" the same on a machine whose decimal sign is a comma.
            // The finite check is separate because TryParse accepts NaN and infinity as numbers.
            if (!float.TryParse(parts[i], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out values[i])
                || !float.IsFinite(values[i]))
            {
                DebugConsole.LogWarn("camera shake not started, no number in: " + param);
                return;
            }
        }
        setShakeMotion(values[0], values[1], values[2]);
    }

    /// <summary>
    /// Starts a shake, or restarts a running one from full range with both timers at zero. With
    /// 0.2, 0.02 and 0.02 there are 0.2 / 0.02 = 10 steps of 0.02 s, so m_duration is 0.2 s. The
    /// negated comparison on attenuation turns away NaN too, which a plain "&lt;= 0" would let
    /// through.
    /// </summary>
    public void setShakeMotion(float range, float rate, float attenuation)
    {
        // The duration is range / attenuation steps: without a positive loss it would never end.
        if (!(attenuation > 0f) || !float.IsFinite(range) || !float.IsFinite(rate))
        {
            DebugConsole.LogWarn("camera shake not started, its attenuation must be above 0: " + attenuation.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        m_shakeRange = range;
        m_shakeRate = rate;
        m_attenuation = attenuation;
        buf_shakeRange = range;
        m_bufduration = 0f;
        m_bufRate = 0f;
        m_isShake = true;
        m_duration = range * rate / attenuation;
        m_shakeVector = Vector3.Zero;
    }

    protected override void OnFrame() => stepShake(Time.Delta);

    /// <summary>One frame of the shake.</summary>
    public void stepShake(float delta)
    {
        if (!m_isShake) return;
        m_bufduration += delta;
        if (m_bufduration > m_duration)
        {
            m_isShake = false;
            // Without this the camera would stay displaced by the last offset once the shake has
            // ended.
            if (TCameraController.Current is { } orbit) orbit.posOffset = Vector3.Zero;
            return;
        }
        m_bufRate += delta;
        if (m_bufRate <= m_shakeRate) return;
        // At most one step is taken per frame, as m_bufRate goes back to zero below. The loss
        // comes before the use, so a shake of range 0.2 first moves the camera by 0.18, then by
        // 0.16 the other way. When frames last longer than m_shakeRate fewer steps fit, and the
        // time limit ends the shake before the range reaches zero.
        buf_shakeRange = MathUtil.Clamp(buf_shakeRange - m_attenuation, 0f, m_shakeRange);
        float s = m_padd;
        m_padd = -s;
        m_shakeVector = new Vector3(0f, -s * buf_shakeRange, 0f);
        if (TCameraController.Current is { } cam) cam.posOffset = m_shakeVector;
        m_bufRate = 0f;
    }

    // ---- clips ----

    /// <summary>Adds each clip of the player to the clip holder (made on first use) under its name.</summary>
    public void setAnimation(ClipListPlayer? animation)
    {
        if (animation is null) return;
        EnsureHolder();
        foreach (var state in animation.States) camAnimation!.AddClip(state.Clip, state.Name);
    }

    /// <summary>
    /// Makes the child that the clips move. Being a child, it plays each clip relative to the pose
    /// that playCameraAnimation gives this object, so one clip can be used anywhere in the world.
    /// </summary>
    private void EnsureHolder()
    {
        if (camAnimation.IsAlive()) return;
        camPoint = new SceneObject(PointName);
        camPoint.Transform.SetParent(Transform, false);
        camAnimation = camPoint.Add<ClipListPlayer>();
    }

    public void playCameraAnimation(string clipName, Vector3 pos, Vector3 euler, float recover) =>
        playCameraAnimation(clipName, pos, euler, recover, false, null);

    public void playCameraAnimation(string clipName, Vector3 pos, Vector3 euler, float recover, bool bStay) =>
        playCameraAnimation(clipName, pos, euler, recover, bStay, null);

    /// <summary>
    /// Starts a clip with its origin at pos and euler. Without a live holder or a clip of that name
    /// it returns before any state is changed, so the camera and its input stay as they were.
    /// </summary>
    public void playCameraAnimation(string clipName, Vector3 pos, Vector3 euler, float recover, bool bStay, EVENT_ELEMENT? eCall)
    {
        if (!camAnimation.IsAlive()) return;
        if (!camAnimation!.HasClip(clipName))
        {
            DebugConsole.LogWarn("can not find the animation : " + clipName, 3);
            return;
        }
        Transform.Position = pos;
        Transform.EulerAngles = euler;
        var orbit = TCameraController.getInstance();
        // A clip started while another runs keeps the pose, target and smoothing saved by the
        // first, so the camera returns to the view from before both. The saving must come ahead of
        // setFree, which clears targetLookAt.
        if (!m_isCamAnim)
        {
            m_source_pos = orbit.Transform.Position;
            m_source_euler = orbit.Transform.EulerAngles;
            m_source_target = orbit.targetLookAt;
            source_smooth = orbit.smooth;
        }
        orbit.setFree();
        m_isCamAnim = true;
        m_fRecover = recover;
        callback = eCall;
        m_bIfStay = bStay;
        orbit.setLockInput(true);
        _clipName = clipName;
        camAnimation.Play(clipName);
    }

    /// <summary>One frame of a playing clip: the orbit camera takes the camera point's pose.</summary>
    public void stepClip()
    {
        if (!m_isCamAnim || !camPoint.IsAlive()) return;
        var orbit = TCameraController.getInstance();
        var point = camPoint!.Transform;
        orbit.setPosition(point.Position);
        // Angles are built from a direction alone, so a roll of the camera point about its own
        // line of sight is not carried over.
        orbit.setEuler(CMathX.EularAngle(-point.Forward));
        // Checked after the pose is copied, so the rig has the point's latest pose when the glide
        // back begins.
        if (!camAnimation.IsAlive() || !camAnimation!.IsPlayingClip(_clipName)) stopAnimation();
    }

    /// <summary>
    /// Ends the clip, whether it ran out or a caller cuts it short; a second call does nothing.
    /// When m_fRecover is zero or less, setToTramsform places the rig at once and Recover runs
    /// before this method returns.
    /// </summary>
    public void stopAnimation()
    {
        if (!m_isCamAnim) return;
        var orbit = TCameraController.getInstance();
        orbit.smooth = source_smooth;
        m_isCamAnim = false;
        if (m_bIfStay)
        {
            orbit.setLockInput(false);
            return;
        }
        orbit.setToTramsform(m_source_pos, m_source_euler, m_fRecover, Recover);
    }

    /// <summary>
    /// Runs when the rig is back at its saved pose. A target that is still alive is followed again,
    /// and the callback field is emptied before the call so that a clip started from inside it
    /// keeps its own callback.
    /// </summary>
    private void Recover(object? _)
    {
        var orbit = TCameraController.getInstance();
        if (m_source_target.IsAlive())
        {
            orbit.setTargetLookAt(m_source_target, m_fRecover);
            orbit.setLockInput(false);
            m_source_target = null;
        }
        var call = callback;
        callback = null;
        call?.Invoke(null);
    }

    /// <summary>The orbit camera frames the two objects from the side.</summary>
    public void setViewBetween(SceneObject from, SceneObject to, float distance, float height, float smooth)
    {
        var a = from.Transform.Position;
        var b = to.Transform.Position;
        // The direction from a to b also serves as the forward vector, which fixes the side the
        // camera takes: swapping the two objects puts it on the other side.
        TCameraController.getInstance().setViewBetween(a, b, CMathX.Direction(a, b), distance, height, smooth);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(g_instance, this)) g_instance = null;
    }
}
