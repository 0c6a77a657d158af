/*
 * Fades one colour property across a set of materials. Start gathers the renderers unless a list
 * is already assigned. Playing resets the factor and colour fields without touching a material;
 * updates then evaluate the curve at DurationRate and write the blend, and the end writes the
 * final colour.
 */
using Tavra;

namespace Client.Effects;

/// <summary>Blends a colour property of every material of its renderers (particle renderers left out);
/// its end sets <see cref="to"/>.</summary>
public sealed class Efx_RenderColor : BaseEffect
{
    public string ColorName = "_Color";
    public Color from = Color.White;
    public Color to = Color.White;
    public Curve colorCure = EffectCurves.Rising();
    public Renderer[]? m_render;
    [NonSerialized] public float m_fCureFactor;
    [NonSerialized] public Color m_Color;

    protected override void Start()
    {
        if (m_render is null || m_render.Length == 0) onInit();
    }

    public override void onInit() => m_render = EffectCurves.Collect(Owner, withParticles: false);

    public override void onEffectPlay()
    {
        m_fCureFactor = 0;
        m_Color = from;
    }

    public override void onUpdate()
    {
        m_fCureFactor = colorCure.Evaluate(DurationRate);
        m_Color = EffectCurves.Blend(from, to, m_fCureFactor);
        Apply(m_Color);
    }

    public override void onEffectEnd() => Apply(to);

    private void Apply(Color color)
    {
        // Renderers destroyed since the list was built are skipped, because playing and updating
        // do not rebuild it.
        if (m_render is null) return;
        foreach (var renderer in m_render)
            if (renderer.IsAlive())
                foreach (var material in EffectCurves.Materials(renderer)) material.SetColor(ColorName, color);
    }
}
