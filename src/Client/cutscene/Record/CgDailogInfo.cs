namespace Client.Cutscene;

/// <summary>A key frame of a dialogue object: it has no keys, so it always applies at frame 0.</summary>
public sealed class CgDailogInfo : FrameBaseInfo
{
}
