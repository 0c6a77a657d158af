namespace Tavra;

/// <summary>
/// One animated property of one joint: key times (rising, from 0) and values, three numbers a key for
/// translation and scale, four (x, y, z, w) for rotation. A cubic curve holds three values a key: the
/// in-tangent, the value and the out-tangent (tangents per second). Before the first key it holds the
/// first value, after the last the last.
/// </summary>
public sealed class PoseCurve
{
    public PoseCurve(string path, PoseProperty property, KeyInterpolation interpolation, float[] times, float[] values)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(times);
        ArgumentNullException.ThrowIfNull(values);
        if (times.Length == 0) throw new ArgumentException("a curve needs at least one key", nameof(times));
        int per = Components(property) * (interpolation == KeyInterpolation.Cubic ? 3 : 1);
        if (values.Length != times.Length * per)
            throw new ArgumentException($"{times.Length} keys need {times.Length * per} values, not {values.Length}", nameof(values));
        for (int i = 0; i < times.Length; i++)
        {
            if (!float.IsFinite(times[i]) || times[i] < 0) throw new ArgumentException($"key time {times[i]} is negative or not finite", nameof(times));
            if (i > 0 && !(times[i] > times[i - 1])) throw new ArgumentException($"key times do not rise at key {i}", nameof(times));
        }
        foreach (float v in values)
            if (!float.IsFinite(v)) throw new ArgumentException("a key value is not finite", nameof(values));
        Path = path;
        Property = property;
        Interpolation = interpolation;
        Times = times;
        Values = values;
    }

    /// <summary>The joint's path below the player's object ("hips/spine"); empty for that object itself.</summary>
    public string Path { get; }

    public PoseProperty Property { get; }

    public KeyInterpolation Interpolation { get; }

    public float[] Times { get; }

    public float[] Values { get; }

    public float EndTime => Times[^1];

    public static int Components(PoseProperty property) => property == PoseProperty.Rotation ? 4 : 3;

    /// <summary>The value at <paramref name="time"/> as four numbers (w unused for three-number curves; rotations normalised).</summary>
    public Vector4 Sample(float time)
    {
        int n = Components(Property);
        int keys = Times.Length;
        bool cubic = Interpolation == KeyInterpolation.Cubic;
        if (keys == 1 || time <= Times[0]) return Value(0, n, cubic);
        if (time >= Times[^1]) return Value(keys - 1, n, cubic);
        int hi = Array.BinarySearch(Times, time);
        if (hi >= 0) return Value(hi, n, cubic);
        hi = ~hi;
        int lo = hi - 1;
        if (Interpolation == KeyInterpolation.Step) return Value(lo, n, false);
        float t0 = Times[lo], span = Times[hi] - t0, t = (time - t0) / span;
        Vector4 result;
        if (!cubic)
        {
            var a = Value(lo, n, false);
            var b = Value(hi, n, false);
            if (Property == PoseProperty.Rotation)
            {
                var q = Quaternion.SlerpUnclamped(new Quaternion(a.X, a.Y, a.Z, a.W), new Quaternion(b.X, b.Y, b.Z, b.W), t);
                return new Vector4(q.X, q.Y, q.Z, q.W);
            }
            result = a + (b - a) * t;
        }
        else
        {
            float t2 = t * t, t3 = t2 * t;
            float h00 = 2 * t3 - 3 * t2 + 1, h10 = t3 - 2 * t2 + t, h01 = -2 * t3 + 3 * t2, h11 = t3 - t2;
            var p0 = Value(lo, n, true);
            var p1 = Value(hi, n, true);
            var m0 = Tangent(lo, n, outgoing: true);
            var m1 = Tangent(hi, n, outgoing: false);
            result = p0 * h00 + m0 * (h10 * span) + p1 * h01 + m1 * (h11 * span);
        }
        return Property == PoseProperty.Rotation ? Normalised(result) : result;
    }

    private Vector4 Value(int key, int n, bool cubic)
    {
        int at = cubic ? (key * 3 + 1) * n : key * n;
        var v = Read(at, n);
        return Property == PoseProperty.Rotation ? Normalised(v) : v;
    }

    private Vector4 Tangent(int key, int n, bool outgoing) => Read((key * 3 + (outgoing ? 2 : 0)) * n, n);

    private Vector4 Read(int at, int n) => new(Values[at], Values[at + 1], Values[at + 2], n == 4 ? Values[at + 3] : 0);

    private static Vector4 Normalised(Vector4 q)
    {
        float length = MathF.Sqrt(q.X * q.X + q.Y * q.Y + q.Z * q.Z + q.W * q.W);
        return length > 1e-12f ? q * (1 / length) : new Vector4(0, 0, 0, 1);
    }
}
