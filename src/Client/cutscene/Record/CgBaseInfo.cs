namespace Client.Cutscene;

/// <summary>One object of a cut-scene record: its id, the asset its track loads, its kind and its key frames in the order read.</summary>
public sealed class CgBaseInfo
{
    public int id;
    public string path = "";
    /// <summary>A label for authors; playback does not read it.</summary>
    public string name = "";
    public CgObjType type;
    public List<FrameBaseInfo> frames = new();

    /// <summary>A new key frame of the class of a kind; null for a value outside 1 to 7.</summary>
    public static FrameBaseInfo? NewFrame(CgObjType type) => type switch
    {
        CgObjType.SELF => new CgSelfInfo(),
        CgObjType.CAMERA => new CgCameraInfo(),
        CgObjType.CHARACTER => new CgCharacterInfo(),
        CgObjType.ITEM => new CgItemInfo(),
        CgObjType.DIALOG => new CgDailogInfo(),
        CgObjType.UI => new CgUiInfo(),
        CgObjType.MASK => new CgMaskInfo(),
        _ => null,
    };
}
