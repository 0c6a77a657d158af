namespace Client.Cutscene;

/// <summary>A key frame of a scene object: place, move (along a curve when a control point is given) and turn it.</summary>
public sealed class CgItemInfo : FrameBaseInfo
{
    public string pos = "", to_pos = "", move_curve = "", dir = "", to_dir = "", curve_control_point = "", sound = "";
    public float move_duration, rot_duration;

    protected override void WalkKeys(FrameKeys keys)
    {
        keys.Int("key_frame", ref idx);
        keys.Motion(ref pos, ref to_pos, ref move_duration, ref move_curve, ref dir, ref to_dir);
        keys.Float("rot_duration", ref rot_duration);
        keys.Text("curve_control_point", ref curve_control_point);
        keys.Text("sound", ref sound);
    }
}
