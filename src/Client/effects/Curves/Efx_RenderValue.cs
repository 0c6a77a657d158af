/*
 * Drives a named shader float along a curve: Start fills an empty renderer list, playing resets
 * the factor, and updates write the blended value to the living renderers' materials.
 */
using Tavra;

namespace Client.Effects;

/// <summary>Blends a float property of every material of its renderers (particle renderers left out).</summary>
public sealed class Efx_RenderValue : BaseEffect
{
    public string valueName = "_Value";
    public float from = 1f;
    public float to = 1f;
    public Curve valueCure = EffectCurves.Rising();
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
        m_fCureFactor = valueCure.Evaluate(DurationRate);
        // From 1 to 3 at factor 0.5 gives 2; a curve value outside 0 to 1 overshoots the two ends.
        float value = EffectCurves.Blend(from, to, m_fCureFactor);
        foreach (var material in EffectCurves.MaterialsOfLiving(m_render)) material.SetFloat(valueName, value);
    }
}
