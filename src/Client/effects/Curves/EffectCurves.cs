using Tavra;

namespace Client.Effects;

/// <summary>What the curve-driven effect components share: their default curves and how they find the
/// renderers they drive.</summary>
public static class EffectCurves
{
    /// <summary>The straight line from (0, 0) to (1, 1).</summary>
    public static Curve Rising() => new(new CurveKey(0, 0, 1, 1), new CurveKey(1, 1, 1, 1));

    /// <summary>The constant 1.</summary>
    public static Curve One() => new(new CurveKey(0, 1), new CurveKey(1, 1));

    /// <summary>Every renderer on the object and below it, inactive ones included; particle renderers only when asked.</summary>
    public static Renderer[] Collect(SceneObject owner, bool withParticles)
    {
        var all = owner.GetAllInChildren<Renderer>(includeInactive: true);
        if (!withParticles) all.RemoveAll(r => r.GetType() == typeof(ParticleRenderer));
        return all.ToArray();
    }

    public static float Blend(float from, float to, float f) => from * (1 - f) + to * f;

    public static Color Blend(Color from, Color to, float f) =>
        new(Blend(from.R, to.R, f), Blend(from.G, to.G, f), Blend(from.B, to.B, f), Blend(from.A, to.A, f));

    public static Vector2 Blend(Vector2 from, Vector2 to, float f) => from * (1 - f) + to * f;

    public static Vector3 Blend(Vector3 from, Vector3 to, float f) => from * (1 - f) + to * f;

    /// <summary>Each material of the renderer, as the renderer's own copy.</summary>
    public static IEnumerable<Material> Materials(Renderer renderer)
    {
        for (int i = 0; i < renderer.MaterialCount; i++) yield return renderer.InstanceOf(i);
    }

    /// <summary>Each material of each renderer still alive, as the renderer's own copy; none for no renderers.</summary>
    public static IEnumerable<Material> MaterialsOfLiving(Renderer[]? renderers)
    {
        if (renderers is null) yield break;
        foreach (var renderer in renderers)
        {
            if (!renderer.IsAlive()) continue;
            foreach (var material in Materials(renderer)) yield return material;
        }
    }
}
