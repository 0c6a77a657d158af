using static Client.Cutscene.TableConvert;

namespace Client.Cutscene;

/// <summary>A key frame of the player's own avatar; the sound and the bring_ keys are carried, not played.</summary>
public sealed class CgSelfInfo : CgAvatarFrameInfo
{
    public string sound = "";
    public int bring_fabao, bring_weapon, bring_wing, bring_zuoqi;

    public override void Init(Dictionary<string, object?> table)
    {
        base.Init(table);
        sound = String(table, "sound");
        bring_fabao = IntParse(table, "bring_fabao");
        bring_weapon = IntParse(table, "bring_weapon");
        bring_wing = IntParse(table, "bring_wing");
        bring_zuoqi = IntParse(table, "bring_zuoqi");
    }

    public override Dictionary<string, object?> ToTable()
    {
        var t = base.ToTable();
        t["sound"] = sound;
        t["bring_fabao"] = (double)bring_fabao;
        t["bring_weapon"] = (double)bring_weapon;
        t["bring_wing"] = (double)bring_wing;
        t["bring_zuoqi"] = (double)bring_zuoqi;
        return t;
    }
}
