using static Client.Cutscene.TableConvert;

namespace Client.Cutscene;

/// <summary>A key frame of a scene object: place, move (along a curve when a control point is given) and turn it.</summary>
public sealed class CgItemInfo : FrameBaseInfo
{
    public string pos = "", to_pos = "", move_curve = "", dir = "", to_dir = "", curve_control_point = "", sound = "";
    public float move_duration, rot_duration;

    public override void Init(Dictionary<string, object?> table)
    {
        idx = IntParse(table, "key_frame");
        pos = String(table, "pos");
        to_pos = String(table, "to_pos");
        move_duration = FloatParse(table, "move_duration");
        move_curve = String(table, "move_curve");
        dir = String(table, "dir");
        to_dir = String(table, "to_dir");
        rot_duration = FloatParse(table, "rot_duration");
        curve_control_point = String(table, "curve_control_point");
        sound = String(table, "sound");
    }

    public override Dictionary<string, object?> ToTable()
    {
        var t = NewTable();
        t["key_frame"] = (double)idx;
        t["pos"] = pos;
        t["to_pos"] = to_pos;
        t["move_duration"] = (double)move_duration;
        t["move_curve"] = move_curve;
        t["dir"] = dir;
        t["to_dir"] = to_dir;
        t["rot_duration"] = (double)rot_duration;
        t["curve_control_point"] = curve_control_point;
        t["sound"] = sound;
        return t;
    }
}
