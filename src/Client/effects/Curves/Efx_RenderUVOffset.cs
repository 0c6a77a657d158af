/*
 * Slides textures by moving the main-texture offset along a curve. Start fills the renderer list
 * if none is assigned, playing resets the fields, and updates write the blended offset to the
 * materials of renderers still alive.
 */
using Tavra;

namespace Client.Effects;

/// <summary>Blends the main-texture offset of every material of its renderers, particle renderers included.</summary>
public sealed class Efx_RenderUVOffset : BaseEffect
{
    public Vector2 from;
    public Vector2 to;
    public Curve uvCure = EffectCurves.Rising();
    public Renderer[]? m_render;
    [NonSerialized] public float m_fCureFactor;
    [NonSerialized] public Vector2 m_offset;

    protected override void Start()
    {
        if (m_render is null || m_render.Length == 0) onInit();
    }

    public override void onInit() => m_render = EffectCurves.Collect(Owner, withParticles: true);

    public override void onEffectPlay()
    {
        m_fCureFactor = 0;
        m_offset = from;
    }

    public override void onUpdate()
    {
        m_fCureFactor = uvCure.Evaluate(DurationRate);
        // With from (0, 0), to (2, 0) and a factor of 0.25 the offset is (0.5, 0); it is stored
        // even without renderers.
        m_offset = EffectCurves.Blend(from, to, m_fCureFactor);
        if (m_render is null) return;
        foreach (var renderer in m_render)
            if (renderer.IsAlive())
                foreach (var material in EffectCurves.Materials(renderer)) material.SetTextureOffset(Material.MainTextureProperty, m_offset);
    }
}
