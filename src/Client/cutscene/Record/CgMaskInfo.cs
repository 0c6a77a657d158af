namespace Client.Cutscene;

/// <summary>A key frame of the screen mask: how long the screen stays black from this frame (0: no change).</summary>
public sealed class CgMaskInfo : FrameBaseInfo
{
    public float black_duration;

    public override void Init(Dictionary<string, object?> table)
    {
        idx = TableConvert.IntParse(table, "key_frame");
        black_duration = TableConvert.FloatParse(table, "black_duration");
    }

    public override Dictionary<string, object?> ToTable()
    {
        var t = NewTable();
        t["key_frame"] = (double)idx;
        t["black_duration"] = (double)black_duration;
        return t;
    }
}
