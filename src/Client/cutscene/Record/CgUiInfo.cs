namespace Client.Cutscene;

/// <summary>A key frame of a UI object: place, move, turn and scale it in the container, show a text for a time.</summary>
public sealed class CgUiInfo : FrameBaseInfo
{
    public string pos = "", to_pos = "", move_curve = "", dir = "", to_dir = "", scale = "", to_scale = "", text = "";
    public float move_duration, rot_duration, scale_duration, text_duration;

    protected override void WalkKeys(FrameKeys keys)
    {
        keys.Int("key_frame", ref idx);
        keys.Motion(ref pos, ref to_pos, ref move_duration, ref move_curve, ref dir, ref to_dir);
        keys.Float("rot_duration", ref rot_duration);
        keys.Text("scale", ref scale);
        keys.Text("to_scale", ref to_scale);
        keys.Float("scale_duration", ref scale_duration);
        keys.Text("text", ref text);
        keys.Float("text_duration", ref text_duration);
    }
}
