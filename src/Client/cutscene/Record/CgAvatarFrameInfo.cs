/*
 * Binds the values that both avatar key-frame classes share to their record keys. One walk serves
 * both directions: Init runs WalkKeys with a reading FrameKeys that fills the fields, and ToTable
 * runs it with a writing one that fills a table. CgSelfInfo and CgCharacterInfo call this walk
 * first, then add their own keys.
 */
namespace Client.Cutscene;

/// <summary>The keys the player's and the other avatars' key frames share, from "key_frame" to "pop_duration".</summary>
public abstract class CgAvatarFrameInfo : FrameBaseInfo
{
    public string size = "", pos = "", to_pos = "", move_curve = "", dir = "", to_dir = "", play_action = "";
    public string change_zuoqi = "", fabao = "", add_obj = "", obj_bond = "", add_eff = "", eff_bond = "", pop_text = "";
    public float move_duration, rot_duration, fabao_duration, obj_duration, eff_duration, pop_duration;
    /// <summary>How long the mount stays (key "zuoqi_duration").</summary>
    public float zuoqi_duratoin;

    /// <summary>
    /// A field left out here is neither loaded nor written back, though Clone still copies it.
    /// </summary>
    protected override void WalkKeys(FrameKeys keys)
    {
        keys.Int("key_frame", ref idx);
        keys.Text("size", ref size);
        keys.Motion(ref pos, ref to_pos, ref move_duration, ref move_curve, ref dir, ref to_dir);
        // Motion takes the move's duration but not the turn's, so this key needs its own call.
        keys.Float("rot_duration", ref rot_duration);
        keys.Text("play_action", ref play_action);
        keys.Text("change_zuoqi", ref change_zuoqi);
        keys.Float("zuoqi_duration", ref zuoqi_duratoin);
        keys.Text("fabao", ref fabao);
        keys.Float("fabao_duration", ref fabao_duration);
        keys.Text("add_obj", ref add_obj);
        keys.Text("obj_bond", ref obj_bond);
        keys.Float("obj_duration", ref obj_duration);
        keys.Text("add_eff", ref add_eff);
        keys.Text("eff_bond", ref eff_bond);
        keys.Float("eff_duration", ref eff_duration);
        keys.Text("pop_text", ref pop_text);
        keys.Float("pop_duration", ref pop_duration);
    }
}
