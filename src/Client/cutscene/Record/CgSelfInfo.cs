namespace Client.Cutscene;

/// <summary>A key frame of the player's own avatar; the sound and the bring_ keys are carried, not played.</summary>
public sealed class CgSelfInfo : CgAvatarFrameInfo
{
    public string sound = "";
    public int bring_fabao, bring_weapon, bring_wing, bring_zuoqi;

    protected override void WalkKeys(FrameKeys keys)
    {
        base.WalkKeys(keys);
        keys.Text("sound", ref sound);
        keys.Int("bring_fabao", ref bring_fabao);
        keys.Int("bring_weapon", ref bring_weapon);
        keys.Int("bring_wing", ref bring_wing);
        keys.Int("bring_zuoqi", ref bring_zuoqi);
    }
}
