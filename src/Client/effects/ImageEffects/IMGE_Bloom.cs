using Tavra;

namespace Client.Effects;

/// <summary>
/// Bloom: what is brighter than 1 - intensity, blurred on quarter-size temporaries (passes 1 to 3), added
/// back over the picture (pass 4). On while enabled; a tween that ends leaves it on at the end value.
/// </summary>
public sealed class IMGE_Bloom : IMGE_Tween
{
    public float intensity_bloom = 0.5f;
    public int _Index;

    public float Intensity
    {
        get => intensity_bloom;
        set => intensity_bloom = value;
    }

    protected override float TweenValue
    {
        get => intensity_bloom;
        set => intensity_bloom = value;
    }

    protected override void Awake()
    {
        base.Awake();
        shaderName = RenderShaders.Bloom;
        Rest();
        setRenderTextureSize(m_size_tmpRenderTexture);
    }

    protected override void OnEnabled() => m_isActive = true;

    protected override void OnDisabled() => m_isActive = false;

    protected override void Draw(RenderTexture source, RenderTexture? destination, Material material) =>
        DrawBloom(source, destination, material, 1f - intensity_bloom, 4, rtFormat);

    /// <summary>The four blits of a bloom; the last one through <paramref name="combinePass"/>.</summary>
    internal static void DrawBloom(RenderTexture source, RenderTexture? destination, Material material, float parameter, int combinePass, RenderTextureFormat format)
    {
        int w = Math.Max(1, source.Width / 4), h = Math.Max(1, source.Height / 4);
        var a = RenderTexture.GetTemporary(w, h, format);
        var b = RenderTexture.GetTemporary(w, h, format);
        material.SetFloat("_Parameter", parameter);
        ImageBlit.Blit(source, a, material, 1);
        ImageBlit.Blit(a, b, material, 2);
        ImageBlit.Blit(b, a, material, 3);
        material.SetTexture("_Bloom", a);
        ImageBlit.Blit(source, destination, material, combinePass);
        RenderTexture.ReleaseTemporary(a);
        RenderTexture.ReleaseTemporary(b);
    }
}
