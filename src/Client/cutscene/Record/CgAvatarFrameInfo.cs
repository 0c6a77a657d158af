using static Client.Cutscene.TableConvert;

namespace Client.Cutscene;

/// <summary>The keys the player's and the other avatars' key frames share, from "key_frame" to "pop_duration".</summary>
public abstract class CgAvatarFrameInfo : FrameBaseInfo
{
    public string size = "", pos = "", to_pos = "", move_curve = "", dir = "", to_dir = "", play_action = "";
    public string change_zuoqi = "", fabao = "", add_obj = "", obj_bond = "", add_eff = "", eff_bond = "", pop_text = "";
    public float move_duration, rot_duration, fabao_duration, obj_duration, eff_duration, pop_duration;
    /// <summary>How long the mount stays (key "zuoqi_duration").</summary>
    public float zuoqi_duratoin;

    public override void Init(Dictionary<string, object?> table)
    {
        idx = IntParse(table, "key_frame");
        size = String(table, "size");
        pos = String(table, "pos");
        to_pos = String(table, "to_pos");
        move_duration = FloatParse(table, "move_duration");
        move_curve = String(table, "move_curve");
        dir = String(table, "dir");
        to_dir = String(table, "to_dir");
        rot_duration = FloatParse(table, "rot_duration");
        play_action = String(table, "play_action");
        change_zuoqi = String(table, "change_zuoqi");
        zuoqi_duratoin = FloatParse(table, "zuoqi_duration");
        fabao = String(table, "fabao");
        fabao_duration = FloatParse(table, "fabao_duration");
        add_obj = String(table, "add_obj");
        obj_bond = String(table, "obj_bond");
        obj_duration = FloatParse(table, "obj_duration");
        add_eff = String(table, "add_eff");
        eff_bond = String(table, "eff_bond");
        eff_duration = FloatParse(table, "eff_duration");
        pop_text = String(table, "pop_text");
        pop_duration = FloatParse(table, "pop_duration");
    }

    public override Dictionary<string, object?> ToTable()
    {
        var t = NewTable();
        t["key_frame"] = (double)idx;
        t["size"] = size;
        t["pos"] = pos;
        t["to_pos"] = to_pos;
        t["move_duration"] = (double)move_duration;
        t["move_curve"] = move_curve;
        t["dir"] = dir;
        t["to_dir"] = to_dir;
        t["rot_duration"] = (double)rot_duration;
        t["play_action"] = play_action;
        t["change_zuoqi"] = change_zuoqi;
        t["zuoqi_duration"] = (double)zuoqi_duratoin;
        t["fabao"] = fabao;
        t["fabao_duration"] = (double)fabao_duration;
        t["add_obj"] = add_obj;
        t["obj_bond"] = obj_bond;
        t["obj_duration"] = (double)obj_duration;
        t["add_eff"] = add_eff;
        t["eff_bond"] = eff_bond;
        t["eff_duration"] = (double)eff_duration;
        t["pop_text"] = pop_text;
        t["pop_duration"] = (double)pop_duration;
        return t;
    }
}
