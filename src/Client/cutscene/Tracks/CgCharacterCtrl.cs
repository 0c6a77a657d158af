using Client.UI;
using Client.World;
using Tavra;

namespace Client.Cutscene;

/// <summary>
/// The track of any other avatar (the object's "path"): on the shadow layer, with a speech bubble at the
/// key frame's offset for its time and a sound played at its key frame. Its end destroys the mount, the
/// avatar and what hangs on them.
/// </summary>
public sealed class CgCharacterCtrl : CgAvatarCtrl<CgCharacterInfo>
{
    /// <summary>Not used.</summary>
    public int ava_id;

    protected override string AvatarAsset => info.path;

    public override void ResetFrame()
    {
        base.ResetFrame();
        if (ava.IsAlive()) CgPopDialogMgr.getInstance().RemoveDialog(ava);
    }

    protected override void OnPlaced(CAvatar avatar) => avatar.setLayer(AvatarAddtive.ShadowLayer);

    protected override void HangTreasure(CgCharacterInfo key, CAvatar avatar)
    {
        if (!string.IsNullOrEmpty(key.fabao) && key.fabao != m_fabao) Hang(avatar, key.fabao, key.fabao_duration);
    }

    protected override void Speak(CgCharacterInfo key, CAvatar avatar)
    {
        if (!string.IsNullOrEmpty(key.pop_text))
        {
            m_isPop = true;
            m_popDuration = key.pop_duration;
            CgPopDialogMgr.getInstance().AddDialog(avatar, key.pop_text, key.pop_x, key.pop_y, key.pop_z);
        }
        if (!string.IsNullOrEmpty(key.sound)) UIServices.Sound?.playSound(key.sound, 1);
    }

    protected override void EndLine()
    {
        if (ava.IsAlive()) CgPopDialogMgr.getInstance().RemoveDialog(ava);
    }

    public override void End()
    {
        if (zuoqi.IsAlive()) zuoqi!.Owner.DestroyNow();
        if (cha.IsAlive()) cha!.Owner.DestroyNow();
        if (ava.IsAlive()) ava!.Owner.DestroyNow();
        zuoqi = cha = ava = null;
    }
}
