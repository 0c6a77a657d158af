using Client.World;
using Tavra;

namespace Client.Effects;

/// <summary>
/// Plays a camera clip at its own world place and rotation at its start; stopping it stops the clip.
/// Only a clip this member started is stopped: warming up a copy (create, then stop) or ending an effect
/// before this member's start leaves a clip that someone else plays alone.
/// </summary>
public sealed class Efx_CameraAnimation : BaseEffect
{
    public string clipName = "";
    public float recover = 0.3f;

    [NonSerialized] public bool m_bStartedClip;

    public override void onEffectPlay()
    {
        var motion = CCameraMotion.getInstance();
        motion.playCameraAnimation(clipName, Transform.Position, Transform.EulerAngles, recover, false, null);
        m_bStartedClip = motion.IsAnimation && motion.camAnimation.IsAlive() && motion.camAnimation!.HasClip(clipName);
    }

    public override void stop()
    {
        if (m_bStartedClip && CCameraMotion.Current is { IsAnimation: true } motion) motion.stopAnimation();
        m_bStartedClip = false;
        base.stop();
    }
}
