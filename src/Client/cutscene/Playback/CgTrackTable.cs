namespace Client.Cutscene;

/// <summary>
/// Which track plays which kind of object. The cut-scene layer's own tracks (dialogue, UI, mask) are in
/// from the start; the avatar, camera and item tracks are registered by the subsystems that own them.
/// A kind without a track is played by a track that does nothing; a value outside the kinds by the
/// item track when there is one (it has no key frames, so it shows nothing), else the same.
/// </summary>
public static class CgTrackTable
{
    private static readonly Dictionary<CgObjType, Func<CgBaseCtrl>> Makers = new()
    {
        [CgObjType.DIALOG] = () => new CgDialogCtrl(),
        [CgObjType.UI] = () => new CgUiCtrl(),
        [CgObjType.MASK] = () => new CgMaskCtrl(),
    };

    public static void Register(CgObjType type, Func<CgBaseCtrl> maker) => Makers[type] = maker;

    public static CgBaseCtrl Create(CgObjType type)
    {
        if (Makers.TryGetValue(type, out var maker)) return maker();
        if (!Enum.IsDefined(type) && Makers.TryGetValue(CgObjType.ITEM, out var item)) return item();
        return new CgIdleCtrl();
    }
}
