using Client.Core;
using Client.Resources;
using Client.World;
using Tavra;

namespace Client.Cutscene;

/// <summary>
/// What the player's and the other avatars' tracks share. At each key frame the track places and turns its
/// avatar (the mount while it rides one), starts timed moves and turns, seats it on a mount, hangs a magic
/// treasure, objects and effects at mark points and plays animations; the update runs the timed changes
/// out. A new key frame stops what still runs where it is; what it hung stays until the track ends.
/// </summary>
public abstract class CgAvatarCtrl<TInfo> : CgBaseCtrl where TInfo : CgAvatarFrameInfo
{
    public const string IdleAction = "idle";
    public const string MountSuffix = "M01";

    public Dictionary<int, TInfo> dic = new();
    /// <summary>The avatar the track made.</summary>
    public CAvatar? cha;
    /// <summary>The mount, while there is one.</summary>
    public CAvatar? zuoqi;
    /// <summary>What key frames place, move, turn and animate: the mount while there is one, else <see cref="cha"/>.</summary>
    public CAvatar? ava;
    public bool m_isMove, m_isRot, m_isZuoqi, m_isObj, m_isEff, m_isPop, m_isFabao;
    public Vector3 m_oPos, m_toPos, m_oDir, m_toDir;
    public string m_moveCurve = "";
    public float m_moveDuration, m_rotDuration, m_zuoqiDuration, m_objDuration, m_effDuration, m_popDuration, m_fabaoDuration;
    public float m_movePercent, m_rotPercent, m_zuoqiPercent, m_objPercent, m_effPercent, m_popPercent, m_fabaoPercent;
    public string m_zuoqi = "", m_fabao = "", m_obj = "", m_obj_mp = "", m_eff = "", m_eff_mp = "";

    /// <summary>The avatar asset the track shows.</summary>
    protected abstract string AvatarAsset { get; }

    public override void ConvertFramesToDic() => dic = IndexFrames<TInfo>();

    public override void ResetFrame()
    {
        m_isMove = m_isRot = m_isZuoqi = m_isObj = m_isEff = m_isPop = m_isFabao = false;
        m_passKeyFrameTime = 0;
    }

    public override void HandleFrame(int frame)
    {
        if (!dic.TryGetValue(frame, out var key)) return;
        ResetFrame();
        if (!ava.IsAlive() && !LoadAvatar()) return;
        SeatOnMount(key);
        var avatar = ava!;
        OnPlaced(avatar);
        HangTreasure(key, avatar);
        avatar.avatarRender.displayAvatar(true);
        var t = avatar.Transform;
        bool hasDir = TryVector(key.dir, "dir", out var dir);
        if (TryVector(key.pos, "pos", out var pos)) t.Position = pos;
        if (hasDir) t.EulerAngles = dir;
        if (TryVector(key.to_pos, "to_pos", out var toPos))
        {
            m_isMove = true;
            m_toPos = toPos;
            m_moveDuration = key.move_duration;
            m_oPos = t.Position;
            m_moveCurve = key.move_curve;
        }
        // A turn starts from the key frame's "dir"; without one it starts where the avatar is turned.
        if (TryVector(key.to_dir, "to_dir", out var toDir))
        {
            m_isRot = true;
            m_toDir = toDir;
            m_rotDuration = key.rot_duration;
            m_oDir = hasDir ? dir : t.EulerAngles;
        }
        if (!string.IsNullOrEmpty(key.play_action))
        {
            avatar.animationMotion.play(key.play_action);
            if (m_isZuoqi && cha.IsAlive()) cha!.animationMotion.play(key.play_action + MountSuffix);
        }
        if (!string.IsNullOrEmpty(key.add_obj) && cha.IsAlive())
        {
            m_isObj = true;
            m_obj = key.add_obj;
            m_obj_mp = key.obj_bond;
            cha!.avatarMarkPoint.addWidgetToMarkPoint(key.add_obj, key.obj_bond);
            m_objDuration = key.obj_duration;
        }
        if (!string.IsNullOrEmpty(key.add_eff) && cha.IsAlive())
        {
            m_isEff = true;
            m_eff = key.add_eff;
            m_eff_mp = key.eff_bond;
            cha!.avatarMarkPoint.addWidgetToMarkPoint(key.add_eff, key.eff_bond);
            m_effDuration = key.eff_duration;
        }
        Speak(key, avatar);
    }

    // The avatar of the asset, under the cut-scene manager, its model built at once and its own movement off.
    private bool LoadAvatar()
    {
        var loaded = CResourceManager.getInstance().loadAvatar(AvatarAsset);
        var avatar = loaded?.Get<CAvatar>();
        if (avatar is null)
        {
            if (loaded is not null) CResourceManager.getInstance().recoverObject(loaded);
            DebugConsole.LogError("cut-scene object " + info.id + ": the avatar \"" + AvatarAsset + "\" cannot be loaded; the next key frame tries again");
            return false;
        }
        avatar.Transform.SetParent(CgManager.instance.Transform, false);
        avatar.createModel(false, "", 2);
        avatar.moveMotion.setActive(false);
        cha = avatar;
        ava = avatar;
        zuoqi = null;
        m_zuoqi = "";
        m_fabao = "";
        return true;
    }

    // A mount of another asset than the one ridden: the rider gets off the old one first, so no mount is
    // left behind. A mount that cannot be had leaves the key frame without one.
    private void SeatOnMount(TInfo key)
    {
        if (string.IsNullOrEmpty(key.change_zuoqi) || key.change_zuoqi == m_zuoqi || !cha.IsAlive()) return;
        if (zuoqi.IsAlive()) Dismount();
        var mount = AvatarAddtive.AvatarAddZuoqi(cha, key.change_zuoqi);
        if (mount is null) return;
        zuoqi = mount;
        mount.Transform.SetParent(CgManager.instance.Transform, true);
        mount.moveMotion.setActive(false);
        ava = mount;
        m_isZuoqi = true;
        m_zuoqi = key.change_zuoqi;
        m_zuoqiDuration = key.zuoqi_duratoin;
    }

    private void Dismount()
    {
        AvatarAddtive.AvatorRemoveZuoqi(zuoqi, cha);
        zuoqi = null;
        ava = cha;
        m_zuoqi = "";
    }

    /// <summary>What the track does to the avatar once it stands (the character track puts it on the shadow layer).</summary>
    protected virtual void OnPlaced(CAvatar avatar)
    {
    }

    /// <summary>Hangs the key frame's treasure on the avatar.</summary>
    protected abstract void HangTreasure(TInfo key, CAvatar avatar);

    protected void Hang(CAvatar avatar, string fabao, float duration)
    {
        AvatarAddtive.AvatarAddFabao(avatar, fabao);
        m_isFabao = true;
        m_fabao = fabao;
        m_fabaoDuration = duration;
    }

    /// <summary>The key frame's line and sound (the character track's).</summary>
    protected virtual void Speak(TInfo key, CAvatar avatar)
    {
    }

    /// <summary>Hides the bubble when its time is out (the character track's).</summary>
    protected virtual void EndLine()
    {
    }

    public override void Update(float delta)
    {
        if (!(m_isMove || m_isRot || m_isZuoqi || m_isObj || m_isEff || m_isPop || m_isFabao)) return;
        m_passKeyFrameTime += timeScale * delta;
        float passed = m_passKeyFrameTime;
        if (m_isMove)
        {
            m_movePercent = CgProgress.Move(passed, m_moveDuration, ref m_isMove);
            if (!m_isMove)
            {
                Play(ava, IdleAction);
                if (m_isZuoqi) Play(cha, IdleAction + MountSuffix);
            }
            if (ava.IsAlive()) ava!.Transform.Position = Vec3EasingCurve.GetValue(m_moveCurve, m_oPos, m_toPos, m_movePercent);
        }
        if (m_isRot)
        {
            m_rotPercent = CgProgress.Move(passed, m_rotDuration, ref m_isRot);
            // Component by component, no wrapping: 350 to 10 degrees turns the long way, through 180.
            if (ava.IsAlive()) ava!.Transform.EulerAngles = m_oDir + (m_toDir - m_oDir) * m_rotPercent;
        }
        if (m_isZuoqi)
        {
            m_zuoqiPercent = CgProgress.Hold(passed, m_zuoqiDuration, ref m_isZuoqi);
            if (!m_isZuoqi)
            {
                Dismount();
                Play(cha, IdleAction);
                if (m_isFabao && cha.IsAlive()) AvatarAddtive.AvatarAddFabao(cha, m_fabao);
            }
        }
        if (m_isObj)
        {
            m_objPercent = CgProgress.Hold(passed, m_objDuration, ref m_isObj);
            if (!m_isObj && cha.IsAlive()) cha!.avatarMarkPoint.removeWidgetInMarkPoint(m_obj_mp, m_obj, true);
        }
        if (m_isEff)
        {
            m_effPercent = CgProgress.Hold(passed, m_effDuration, ref m_isEff);
            if (!m_isEff && cha.IsAlive()) cha!.avatarMarkPoint.removeWidgetInMarkPoint(m_eff_mp, m_eff, true);
        }
        if (m_isPop)
        {
            m_popPercent = CgProgress.Hold(passed, m_popDuration, ref m_isPop);
            if (!m_isPop) EndLine();
        }
        if (m_isFabao)
        {
            m_fabaoPercent = CgProgress.Hold(passed, m_fabaoDuration, ref m_isFabao);
            if (!m_isFabao)
            {
                AvatarAddtive.AvatorRemoveFabao(ava, m_fabao);
                m_fabao = "";
            }
        }
    }

    private static void Play(CAvatar? avatar, string action)
    {
        if (avatar.IsAlive()) avatar!.animationMotion.play(action);
    }
}
