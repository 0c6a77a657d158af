namespace Client.Cutscene;

/// <summary>A key frame of the cut-scene camera: place, move, turn, field of view and a vertical shake.</summary>
public sealed class CgCameraInfo : FrameBaseInfo
{
    public string pos = "", to_pos = "", move_curve = "", dir = "", to_dir = "", curve_control_point = "";
    public float move_duration, rot_duration, shake_duration, shake_param;
    /// <summary>Degrees; -1 leaves the field of view as it is. 60 for a key frame made in code, 0 when read without the key.</summary>
    public int view_field = 60;

    protected override void WalkKeys(FrameKeys keys)
    {
        keys.Int("key_frame", ref idx);
        keys.Motion(ref pos, ref to_pos, ref move_duration, ref move_curve, ref dir, ref to_dir);
        keys.Int("view_field", ref view_field);
        keys.Float("rot_duration", ref rot_duration);
        keys.Float("shake_duration", ref shake_duration);
        keys.Float("shake_param", ref shake_param);
        keys.Text("curve_control_point", ref curve_control_point);
    }
}
