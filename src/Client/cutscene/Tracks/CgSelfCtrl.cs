using Client.World;
using Tavra;

namespace Client.Cutscene;

/// <summary>
/// The player's own avatar, built from the player record (<see cref="CgPlayerInfo"/>): the record's
/// treasure hangs on it for the whole cut-scene unless a key frame names another. Lines and sounds of its
/// key frames are read and not shown or played. Its end destroys the mount with its rider, or the avatar.
/// </summary>
public sealed class CgSelfCtrl : CgAvatarCtrl<CgSelfInfo>
{
    public CgPlayerInfo player = null!;

    protected override string AvatarAsset => player.assetName;

    public override void Init()
    {
        base.Init();
        player = CgPlayerInfo.getInstance();
    }

    protected override void HangTreasure(CgSelfInfo key, CAvatar avatar)
    {
        if (!string.IsNullOrEmpty(key.fabao)) Hang(avatar, key.fabao, key.fabao_duration);
        else if (!string.IsNullOrEmpty(player.fabao) && player.fabao != m_fabao) Hang(avatar, player.fabao, -1f);
    }

    /// <summary>Scripts may call it; it changes nothing.</summary>
    public void ChangeShows()
    {
    }

    // The mount goes whenever it is still there, with its seated rider, even when a later key frame
    // cleared the flag of its time; else the avatar goes.
    public override void End()
    {
        if (zuoqi.IsAlive()) zuoqi!.Owner.Destroy();
        else if (cha.IsAlive()) cha!.Owner.Destroy();
        ava = zuoqi = cha = null;
    }
}
