using static Client.Cutscene.TableConvert;

namespace Client.Cutscene;

/// <summary>A key frame of the cut-scene camera: place, move, turn, field of view and a vertical shake.</summary>
public sealed class CgCameraInfo : FrameBaseInfo
{
    public string pos = "", to_pos = "", move_curve = "", dir = "", to_dir = "", curve_control_point = "";
    public float move_duration, rot_duration, shake_duration, shake_param;
    /// <summary>Degrees; -1 leaves the field of view as it is. 60 for a key frame made in code, 0 when read without the key.</summary>
    public int view_field = 60;

    public override void Init(Dictionary<string, object?> table)
    {
        idx = IntParse(table, "key_frame");
        pos = String(table, "pos");
        to_pos = String(table, "to_pos");
        move_duration = FloatParse(table, "move_duration");
        move_curve = String(table, "move_curve");
        dir = String(table, "dir");
        to_dir = String(table, "to_dir");
        view_field = IntParse(table, "view_field");
        rot_duration = FloatParse(table, "rot_duration");
        shake_duration = FloatParse(table, "shake_duration");
        shake_param = FloatParse(table, "shake_param");
        curve_control_point = String(table, "curve_control_point");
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
        t["view_field"] = (double)view_field;
        t["rot_duration"] = (double)rot_duration;
        t["shake_duration"] = (double)shake_duration;
        t["shake_param"] = (double)shake_param;
        t["curve_control_point"] = curve_control_point;
        return t;
    }
}
