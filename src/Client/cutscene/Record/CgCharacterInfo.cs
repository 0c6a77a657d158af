using static Client.Cutscene.TableConvert;

namespace Client.Cutscene;

/// <summary>A key frame of another avatar: the shared keys, the speech bubble's offset and a sound.</summary>
public sealed class CgCharacterInfo : CgAvatarFrameInfo
{
    public float pop_x, pop_y, pop_z;
    public string sound = "";

    public override void Init(Dictionary<string, object?> table)
    {
        base.Init(table);
        pop_x = FloatParse(table, "pop_x");
        pop_y = FloatParse(table, "pop_y");
        pop_z = FloatParse(table, "pop_z");
        sound = String(table, "sound");
    }

    public override Dictionary<string, object?> ToTable()
    {
        var t = base.ToTable();
        t["pop_x"] = (double)pop_x;
        t["pop_y"] = (double)pop_y;
        t["pop_z"] = (double)pop_z;
        t["sound"] = sound;
        return t;
    }
}
