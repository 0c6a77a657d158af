/*
 * Names its shader and switches itself off on waking, then passes the source through the material
 * with no parameters of its own.
 */
using Tavra;

namespace Client.Effects;

/// <summary>Inverts the picture's colours while on.</summary>
public sealed class IMGE_ViewReversal : IMGE_Base
{
    public bool IsActive
    {
        get => m_isActive;
        // Writes the flag directly, without going through setActive.
        set => m_isActive = value;
    }

    protected override void Awake()
    {
        base.Awake();
        shaderName = RenderShaders.ViewReversal;
        m_size_tmpRenderTexture = 1;
        setRenderTextureSize(1);
        setActive(false);
    }

    protected override void Draw(RenderTexture source, RenderTexture? destination, Material material) =>
        ImageBlit.Blit(source, destination, material);
}
