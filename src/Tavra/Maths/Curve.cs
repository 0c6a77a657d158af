namespace Tavra;

/// <summary>
/// A curve of keys with tangents, evaluated as cubic Hermite pieces between neighbouring keys and held
/// flat before the first and after the last. Templates carry curves as values of components.
/// </summary>
[TemplateData]
public sealed class Curve
{
    private List<CurveKey> keys = [];

    public Curve()
    {
    }

    public Curve(params CurveKey[] keys) => Keys = keys;

    /// <summary>The keys in time order (setting sorts a copy).</summary>
    public IReadOnlyList<CurveKey> Keys
    {
        get => keys;
        set => keys = value.OrderBy(k => k.Time).ToList();
    }

    public float Evaluate(float time)
    {
        if (keys.Count == 0) return 0;
        if (time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;
        int i = 1;
        while (keys[i].Time < time) i++;
        var a = keys[i - 1];
        var b = keys[i];
        float span = b.Time - a.Time;
        if (span <= 0) return b.Value;
        float t = (time - a.Time) / span;
        float t2 = t * t, t3 = t2 * t;
        return (2 * t3 - 3 * t2 + 1) * a.Value + (t3 - 2 * t2 + t) * span * a.OutTangent
            + (-2 * t3 + 3 * t2) * b.Value + (t3 - t2) * span * b.InTangent;
    }
}
