using Client.Core;
using Client.Resources;
using Client.World;
using Tavra;

namespace Client.Cutscene;

/// <summary>
/// What the avatar tracks hang on avatars: a magic treasure at "mark_fabaopoint", and a mount that carries
/// its rider at "mark_backpointM". Built on the avatars' mark points.
/// </summary>
public static class AvatarAddtive
{
    public const string FabaoPoint = "mark_fabaopoint";
    public const string MountPoint = "mark_backpointM";
    public const string ShadowLayer = "Shadow";

    /// <summary>Hangs a pooled copy of the treasure on the avatar's treasure point.</summary>
    public static void AvatarAddFabao(CAvatar? ava, string fabao)
    {
        if (ava is null || !ava.IsAlive()) return;
        ava.avatarMarkPoint.addWidgetToMarkPoint(fabao, FabaoPoint);
        ava.setLayer(ShadowLayer);
    }

    /// <summary>Takes the treasure off the avatar's treasure point and hands it back for reuse.</summary>
    public static void AvatorRemoveFabao(CAvatar? ava, string fabao)
    {
        if (ava is null || !ava.IsAlive()) return;
        ava.avatarMarkPoint.removeWidgetInMarkPoint(FabaoPoint, fabao, true);
    }

    /// <summary>
    /// A mount of that avatar asset, its model built at once, standing where the rider stands and turned as
    /// the rider is, carrying the rider at its back point; null when the asset is no avatar.
    /// </summary>
    public static CAvatar? AvatarAddZuoqi(CAvatar? ava, string zuoqi)
    {
        if (ava is null || !ava.IsAlive() || string.IsNullOrEmpty(zuoqi)) return null;
        var loaded = CResourceManager.getInstance().loadAvatar(zuoqi);
        var mount = loaded?.Get<CAvatar>();
        if (mount is null)
        {
            if (loaded is not null) CResourceManager.getInstance().recoverObject(loaded);
            DebugConsole.LogError("the mount \"" + zuoqi + "\" cannot be loaded as an avatar");
            return null;
        }
        mount.createModel(false, "", 2);
        mount.Transform.Position = ava.Transform.Position;
        mount.Transform.EulerAngles = ava.Transform.EulerAngles;
        mount.avatarMarkPoint.addWidgetToMarkPoint(ava.Owner, MountPoint);
        mount.setLayer(ShadowLayer);
        return mount;
    }

    /// <summary>
    /// The rider gets off: it leaves the back point, goes under the cut-scene manager's object where the
    /// mount stood, turned as the mount was, and the mount is destroyed.
    /// </summary>
    public static void AvatorRemoveZuoqi(CAvatar? zuoqi, CAvatar? ava)
    {
        if (zuoqi is null || !zuoqi.IsAlive()) return;
        var place = zuoqi.Transform.Position;
        var angles = zuoqi.Transform.EulerAngles;
        if (ava is not null && ava.IsAlive())
        {
            zuoqi.avatarMarkPoint.removeWidgetInMarkPoint(MountPoint, ava.Owner.Name, false);
            ava.Transform.SetParent(CgManager.instance.Transform, false);
            ava.Transform.Position = place;
            ava.Transform.EulerAngles = angles;
            ava.Transform.LocalScale = Vector3.One;
        }
        zuoqi.Owner.DestroyNow();
    }
}
