using Tavra;

namespace Client.Effects;

/// <summary>Flies its object along a quadratic curve through three points in local x and y over its
/// running time, keeping the local depth it had when played.</summary>
public sealed class Efx_FlyCall : BaseEffect
{
    public Vector2 StartPoint;
    public Vector2 MidPoint;
    public Vector2 EndPoint;
    [NonSerialized] public Vector3 LocalPos;
    [NonSerialized] public float t;

    public override void onInit()
    {
        LocalPos = new Vector3(StartPoint.X, StartPoint.Y, Transform.LocalPosition.Z);
        Transform.LocalPosition = LocalPos;
    }

    public override void play()
    {
        base.play();
        // The depth is taken here too: without it an object never set up by Init would fly at depth 0.
        LocalPos = new Vector3(StartPoint.X, StartPoint.Y, Transform.LocalPosition.Z);
        Transform.LocalPosition = LocalPos;
    }

    public override void onUpdate()
    {
        if (duration > m_fDurationBuf)
        {
            t = m_fDurationBuf / duration;
            float u = 1 - t;
            LocalPos.X = u * u * StartPoint.X + 2 * t * u * MidPoint.X + t * t * EndPoint.X;
            LocalPos.Y = u * u * StartPoint.Y + 2 * t * u * MidPoint.Y + t * t * EndPoint.Y;
            Transform.LocalPosition = LocalPos;
        }
        else stop();
    }

    public override void onDestroy() => stop();
}
