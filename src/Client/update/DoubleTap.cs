using Tavra;

namespace Client.Update;

/// <summary>Two presses of the first pointer within a short real-time window; asked once a frame.</summary>
public static class DoubleTap
{
    public const double WindowSeconds = 0.3;

    private static double s_lastPress = double.NegativeInfinity;

    public static bool Pressed()
    {
        if (!Input.WasMousePressed(0)) return false;
        var now = Time.RealSinceStart;
        if (now - s_lastPress <= WindowSeconds)
        {
            s_lastPress = double.NegativeInfinity;
            return true;
        }
        s_lastPress = now;
        return false;
    }
}
