using Client.World;

namespace Client.Effects;

/// <summary>Plays a camera clip at its own world place and rotation at its start; stopping it stops the clip.</summary>
public sealed class Efx_CameraAnimation : BaseEffect
{
    public string clipName = "";
    public float recover = 0.3f;

    public override void onEffectPlay() =>
        CCameraMotion.getInstance().playCameraAnimation(clipName, Transform.Position, Transform.EulerAngles, recover, false, null);

    public override void stop()
    {
        if (CCameraMotion.Current is { IsAnimation: true } motion) motion.stopAnimation();
        base.stop();
    }
}
