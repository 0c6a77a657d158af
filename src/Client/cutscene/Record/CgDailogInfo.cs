namespace Client.Cutscene;

/// <summary>A key frame of a dialogue object: it has no keys, so it always applies at frame 0.</summary>
public sealed class CgDailogInfo : FrameBaseInfo
{
    public override void Init(Dictionary<string, object?> table)
    {
    }

    public override Dictionary<string, object?> ToTable() => NewTable();
}
