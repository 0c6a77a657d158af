using Tavra;

namespace Client.World;

/// <summary>The damped approach the camera drivers share: each axis of a point, each angle the short way.</summary>
public static class CameraDamping
{
    public static Vector3 Step(Vector3 current, Vector3 target, ref Vector3 velocity, float smooth, float delta)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var result = new Vector3(
            MathUtil.SmoothDamp(current.X, target.X, ref vx, smooth, delta),
            MathUtil.SmoothDamp(current.Y, target.Y, ref vy, smooth, delta),
            MathUtil.SmoothDamp(current.Z, target.Z, ref vz, smooth, delta));
        velocity = new Vector3(vx, vy, vz);
        return result;
    }

    public static Vector3 StepAngles(Vector3 current, Vector3 target, ref Vector3 velocity, float smooth, float delta)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var result = new Vector3(
            MathUtil.SmoothDampAngle(current.X, target.X, ref vx, smooth, delta),
            MathUtil.SmoothDampAngle(current.Y, target.Y, ref vy, smooth, delta),
            MathUtil.SmoothDampAngle(current.Z, target.Z, ref vz, smooth, delta));
        velocity = new Vector3(vx, vy, vz);
        return result;
    }

    /// <summary>The angle in [0, 360), for any finite angle however large.</summary>
    public static float PositiveAngle(float a)
    {
        float r = ((a % 360f) + 360f) % 360f;
        return r >= 360f ? 0f : r;
    }

    /// <summary>A stored number, or null (with a warning) when the text is no finite number.</summary>
    public static float? ParseStored(string key, string text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        if (float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float value)
            && float.IsFinite(value))
            return value;
        Client.Core.DebugConsole.LogWarn("camera setting " + key + " is no number, ignored: " + text);
        return null;
    }
}
