using Tavra;

namespace Client.Effects;

/// <summary>Blends the alpha of a colour property of every material of its renderers (particle renderers
/// left out), keeping red, green and blue as read; its end sets <see cref="to"/>.</summary>
public sealed class Efx_RenderAlpha : BaseEffect
{
    public string ColorName = "_Color";
    public float from = 1f;
    public float to = 1f;
    public Curve alphaCure = EffectCurves.Rising();
    public Renderer[]? m_render;
    [NonSerialized] public float m_fCureFactor;

    protected override void Start()
    {
        if (m_render is null || m_render.Length == 0) onInit();
    }

    public override void onInit() => m_render = EffectCurves.Collect(Owner, withParticles: false);

    public override void onEffectPlay() => m_fCureFactor = 0;

    public override void onUpdate()
    {
        m_fCureFactor = alphaCure.Evaluate(DurationRate);
        Apply(EffectCurves.Blend(from, to, m_fCureFactor));
    }

    public override void onEffectEnd() => Apply(to);

    private void Apply(float alpha)
    {
        foreach (var material in EffectCurves.MaterialsOfLiving(m_render))
        {
            var color = material.GetColor(ColorName);
            color.A = alpha;
            material.SetColor(ColorName, color);
        }
    }
}
