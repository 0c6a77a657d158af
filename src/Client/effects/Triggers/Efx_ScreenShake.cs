using Client.World;
using Tavra;

namespace Client.Effects;

/// <summary>
/// Kicks the orbit camera's position offset up and down, losing <see cref="attenuation"/> a kick, at
/// most one kick a step once <see cref="shakeRate"/> has gathered. Its end puts the offset back to
/// zero; so does a stop after its start, so an effect cut short leaves no offset on the camera.
/// </summary>
public sealed class Efx_ScreenShake : BaseEffect
{
    public float shakeRange = 0.2f;
    public float shakeRate = 0.02f;
    public float attenuation = 0.02f;
    [NonSerialized] public float m_padd = -1f;
    [NonSerialized] public float buf_timeShakeRate;
    [NonSerialized] public float buf_shakeRange;
    [NonSerialized] public Vector3 buf_vectorShake;
    private bool _shaking;

    public override void play()
    {
        base.play();
        buf_shakeRange = shakeRange;
    }

    public override void onEffectPlay() => _shaking = true;

    public override void onUpdate()
    {
        buf_timeShakeRate += m_timedelta;
        if (buf_timeShakeRate <= shakeRate) return;
        buf_shakeRange = Math.Clamp(buf_shakeRange - attenuation, 0f, shakeRange);
        m_padd = -m_padd;
        buf_vectorShake.Y = m_padd * buf_shakeRange;
        if (TCameraController.Current is { } orbit) orbit.posOffset = new Vector3(orbit.posOffset.X, buf_vectorShake.Y, orbit.posOffset.Z);
        buf_timeShakeRate = 0;
    }

    public override void onEffectEnd()
    {
        ZeroOffset();
        buf_timeShakeRate = 0;
    }

    public override void stop()
    {
        if (_shaking) ZeroOffset();
        buf_timeShakeRate = 0;
        base.stop();
    }

    private void ZeroOffset()
    {
        _shaking = false;
        if (TCameraController.Current is { } orbit) orbit.posOffset = Vector3.Zero;
    }
}
