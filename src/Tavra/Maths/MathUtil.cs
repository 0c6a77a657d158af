namespace Tavra;

/// <summary>Scalar helpers of gameplay code: clamping, blending, wrapping, angles in degrees, smoothing.</summary>
public static class MathUtil
{
    public const float Pi = MathF.PI;
    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;

    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;
    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;
    public static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;

    /// <summary>Blend from a to b with t clamped to [0, 1].</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Where value lies between a and b, clamped to [0, 1]; 0 when a equals b.</summary>
    public static float InverseLerp(float a, float b, float value) => a == b ? 0f : Clamp01((value - a) / (b - a));

    /// <summary>Blend between two angles in degrees the short way round.</summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    /// <summary>value wrapped into [0, length).</summary>
    public static float Repeat(float value, float length)
    {
        float result = value - MathF.Floor(value / length) * length;
        // Float rounding can land exactly on length for tiny negative values.
        return result >= length ? 0f : Clamp(result, 0f, length);
    }

    /// <summary>value bounced back and forth between 0 and length.</summary>
    public static float PingPong(float value, float length)
    {
        float wrapped = Repeat(value, length * 2f);
        return length - MathF.Abs(wrapped - length);
    }

    /// <summary>Shortest turn from current to target in degrees, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        float delta = Repeat(target - current, 360f);
        return delta > 180f ? delta - 360f : delta;
    }

    /// <summary>Steps towards target by at most maxStep, never past it.</summary>
    public static float MoveToward(float current, float target, float maxStep)
    {
        if (MathF.Abs(target - current) <= maxStep) return target;
        return current + MathF.Sign(target - current) * maxStep;
    }

    /// <summary>Turns towards the target angle (degrees) the short way, by at most maxStep.</summary>
    public static float MoveTowardAngle(float current, float target, float maxStep)
    {
        float delta = DeltaAngle(current, target);
        if (-maxStep < delta && delta < maxStep) return target;
        return MoveToward(current, current + delta, maxStep);
    }

    /// <summary>
    /// True when two floats are equal up to rounding: within a millionth of the larger magnitude,
    /// or within 1e-6 of each other near zero (so sin(pi) counts as 0).
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(a - b) <= MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1e-6f);

    /// <summary>
    /// Eases current towards target like a critically damped spring that reaches it in about
    /// smoothTime seconds, never overshooting. velocity carries the spring's state between calls.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime,
        float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        if (deltaTime <= 0f) return current;
        smoothTime = MathF.Max(1e-4f, smoothTime);
        var (omega, decay) = Spring(smoothTime, deltaTime);

        float maxChange = maxSpeed * smoothTime;
        float change = Clamp(current - target, -maxChange, maxChange);
        float goal = current - change;

        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        float result = goal + (change + temp) * decay;

        // Stop at the target rather than swing past it.
        if (target - current > 0f == result > target)
        {
            result = target;
            velocity = (result - target) / deltaTime;
        }
        return result;
    }

    /// <summary>Smooth damping of an angle in degrees, turning the short way round.</summary>
    public static float SmoothDampAngle(float current, float target, ref float velocity, float smoothTime,
        float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        target = current + DeltaAngle(current, target);
        return SmoothDamp(current, target, ref velocity, smoothTime, deltaTime, maxSpeed);
    }

    /// <summary>Smooth damping of a point; maxSpeed limits the length of the velocity.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime,
        float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        if (deltaTime <= 0f) return current;
        smoothTime = MathF.Max(1e-4f, smoothTime);
        var (omega, decay) = Spring(smoothTime, deltaTime);

        Vector3 change = Vector3.ClampLength(current - target, maxSpeed * smoothTime);
        Vector3 goal = current - change;

        Vector3 temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        Vector3 result = goal + (change + temp) * decay;

        if (Vector3.Dot(target - current, result - target) > 0f)
        {
            result = target;
            velocity = Vector3.Zero;
        }
        return result;
    }

    /// <summary>The stiffness of the damping spring and how much of its motion is left after one step.</summary>
    private static (float Omega, float Decay) Spring(float smoothTime, float deltaTime)
    {
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // A cheap, accurate stand-in for exp(-x) over the range games use.
        return (omega, 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x));
    }
}
