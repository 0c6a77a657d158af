namespace Client.Cutscene;

/// <summary>
/// Which track plays which kind of object. A kind without a track is played by a track that does nothing;
/// a value outside the kinds by the item track (it has no key frames, so it shows nothing).
/// </summary>
public static class CgTrackTable
{
    private static readonly Dictionary<CgObjType, Func<CgBaseCtrl>> Makers = new()
    {
        [CgObjType.SELF] = () => new CgSelfCtrl(),
        [CgObjType.CAMERA] = () => new CgCameraCtrl(),
        [CgObjType.CHARACTER] = () => new CgCharacterCtrl(),
        [CgObjType.ITEM] = () => new CgItemCtrl(),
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
