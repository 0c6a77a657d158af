using Tavra;

namespace Client.Core;

/// <summary>
/// The easing curves of <see cref="EasingCurve"/> on vectors: the float curve of the same name is
/// applied to x, y and z separately with the same value. <see cref="GetValue"/> reads the same key table.
/// </summary>
public static class Vec3EasingCurve
{
    /// <summary>The curve of <paramref name="key"/> on each component; unknown and null keys give linear.</summary>
    public static Vector3 GetValue(string? key, Vector3 start, Vector3 end, float value) =>
        Apply(EasingCurve.Find(key), start, end, value);

    public static Vector3 linear(Vector3 start, Vector3 end, float value) => Apply(EasingCurve.linear, start, end, value);
    public static Vector3 clerp(Vector3 start, Vector3 end, float value) => Apply(EasingCurve.clerp, start, end, value);
    public static Vector3 spring(Vector3 start, Vector3 end, float value) => Apply(EasingCurve.spring, start, end, value);
    public static Vector3 easeInQuad(Vector3 start, Vector3 end, float value) => Apply(EasingCurve.easeInQuad, start, end, value);
    public static Vector3 easeOutQuad(Vector3 start, Vector3 end, float value) => Apply(EasingCurve.easeOutQuad, start, end, value);
    public static Vector3 easeInOutQuad(Vector3 start, Vector3 end, float value) => Apply(EasingCurve.easeInOutQuad, start, end, value);
    public static Vector3 easeInCubic(Vector3 start, Vector3 end, float value) => Apply(EasingCurve.easeInCubic, start, end, value);
    public static Vector3 easeOutCubic(Vector3 start, Vector3 end, float value) => Apply(EasingCurve.easeOutCubic, start, end, value);
    public static Vector3 easeInOutCubic(Vector3 start, Vector3 end, float value) => Apply(EasingCurve.easeInOutCubic, start, end, value);
    public static Vector3 easeInQuart(Vector3 start, Vector3 end, float value) => Apply(EasingCurve.easeInQuart, start, end, value);
    public static Vector3 easeOutQuart(Vector3 start, Vector3 end, float value) => Apply(EasingCurve.easeOutQuart, start, end, value);
    public static Vector3 easeInOutQuart(Vector3 start, Vector3 end, float value) => Apply(EasingCurve.easeInOutQuart, start, end, value);
    public static Vector3 easeInQuint(Vector3 start, Vector3 end, float value) => Apply(EasingCurve.easeInQuint, start, end, value);
    public static Vector3 easeOutQuint(Vector3 start, Vector3 end, float value) => Apply(EasingCurve.easeOutQuint, start, end, value);
    public static Vector3 easeInOutQuint(Vector3 start, Vector3 end, float value) => Apply(EasingCurve.easeInOutQuint, start, end, value);
    public static Vector3 easeInExpo(Vector3 start, Vector3 end, float value) => Apply(EasingCurve.easeInExpo, start, end, value);
    public static Vector3 easeOutExpo(Vector3 start, Vector3 end, float value) => Apply(EasingCurve.easeOutExpo, start, end, value);
    public static Vector3 easeInOutExpo(Vector3 start, Vector3 end, float value) => Apply(EasingCurve.easeInOutExpo, start, end, value);
    public static Vector3 easeInCirc(Vector3 start, Vector3 end, float value) => Apply(EasingCurve.easeInCirc, start, end, value);
    public static Vector3 easeOutCirc(Vector3 start, Vector3 end, float value) => Apply(EasingCurve.easeOutCirc, start, end, value);
    public static Vector3 easeInOutCirc(Vector3 start, Vector3 end, float value) => Apply(EasingCurve.easeInOutCirc, start, end, value);
    public static Vector3 easeInSine(Vector3 start, Vector3 end, float value) => Apply(EasingCurve.easeInSine, start, end, value);
    public static Vector3 easeOutSine(Vector3 start, Vector3 end, float value) => Apply(EasingCurve.easeOutSine, start, end, value);
    public static Vector3 easeInOutSine(Vector3 start, Vector3 end, float value) => Apply(EasingCurve.easeInOutSine, start, end, value);
    public static Vector3 easeInBack(Vector3 start, Vector3 end, float value) => Apply(EasingCurve.easeInBack, start, end, value);
    public static Vector3 easeOutBack(Vector3 start, Vector3 end, float value) => Apply(EasingCurve.easeOutBack, start, end, value);
    public static Vector3 easeInOutBack(Vector3 start, Vector3 end, float value) => Apply(EasingCurve.easeInOutBack, start, end, value);
    public static Vector3 easeInElastic(Vector3 start, Vector3 end, float value) => Apply(EasingCurve.easeInElastic, start, end, value);
    public static Vector3 easeOutElastic(Vector3 start, Vector3 end, float value) => Apply(EasingCurve.easeOutElastic, start, end, value);
    public static Vector3 easeInOutElastic(Vector3 start, Vector3 end, float value) => Apply(EasingCurve.easeInOutElastic, start, end, value);
    public static Vector3 easeInBounce(Vector3 start, Vector3 end, float value) => Apply(EasingCurve.easeInBounce, start, end, value);
    public static Vector3 easeOutBounce(Vector3 start, Vector3 end, float value) => Apply(EasingCurve.easeOutBounce, start, end, value);
    public static Vector3 easeInOutBounce(Vector3 start, Vector3 end, float value) => Apply(EasingCurve.easeInOutBounce, start, end, value);

    private static Vector3 Apply(Func<float, float, float, float> curve, Vector3 start, Vector3 end, float value) =>
        new(curve(start.X, end.X, value), curve(start.Y, end.Y, value), curve(start.Z, end.Z, value));
}
