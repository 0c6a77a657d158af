using static Client.Cutscene.TableConvert;

namespace Client.Cutscene;

/// <summary>A key frame of a UI object: place, move, turn and scale it in the container, show a text for a time.</summary>
public sealed class CgUiInfo : FrameBaseInfo
{
    public string pos = "", to_pos = "", move_curve = "", dir = "", to_dir = "", scale = "", to_scale = "", text = "";
    public float move_duration, rot_duration, scale_duration, text_duration;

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
        scale = String(table, "scale");
        to_scale = String(table, "to_scale");
        scale_duration = FloatParse(table, "scale_duration");
        text = String(table, "text");
        text_duration = FloatParse(table, "text_duration");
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
        t["scale"] = scale;
        t["to_scale"] = to_scale;
        t["scale_duration"] = (double)scale_duration;
        t["text"] = text;
        t["text_duration"] = (double)text_duration;
        return t;
    }
}
