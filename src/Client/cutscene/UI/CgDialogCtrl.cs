namespace Client.Cutscene;

/// <summary>The dialogue track: it indexes its key frames (all at frame 0) and plays nothing.</summary>
public sealed class CgDialogCtrl : CgBaseCtrl
{
    public Dictionary<int, CgDailogInfo> dic = new();

    public override void ConvertFramesToDic() => dic = IndexFrames<CgDailogInfo>();

    public override void HandleFrame(int frame)
    {
    }
}
