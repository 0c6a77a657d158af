namespace Client.Cutscene;

/// <summary>A key frame of the screen mask: how long the screen stays black from this frame (0: no change).</summary>
public sealed class CgMaskInfo : FrameBaseInfo
{
    public float black_duration;

    protected override void WalkKeys(FrameKeys keys)
    {
        keys.Int("key_frame", ref idx);
        keys.Float("black_duration", ref black_duration);
    }
}
