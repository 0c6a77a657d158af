namespace Client.Cutscene;

/// <summary>A key frame of another avatar: the shared keys, the speech bubble's offset and a sound.</summary>
public sealed class CgCharacterInfo : CgAvatarFrameInfo
{
    public float pop_x, pop_y, pop_z;
    public string sound = "";

    protected override void WalkKeys(FrameKeys keys)
    {
        base.WalkKeys(keys);
        keys.Float("pop_x", ref pop_x);
        keys.Float("pop_y", ref pop_y);
        keys.Float("pop_z", ref pop_z);
        keys.Text("sound", ref sound);
    }
}
