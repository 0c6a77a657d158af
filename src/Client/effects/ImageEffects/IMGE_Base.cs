using System.Globalization;
using Client.Core;
using Tavra;

namespace Client.Effects;

/// <summary>
/// The base of the full-screen effects on a camera: a material made from <see cref="shaderName"/> while the
/// effect is on (and destroyed when it goes off), a support test, and the working size (the screen divided
/// by <see cref="size_tmpRenderTexture"/>). An effect that is off copies the picture through unchanged.
/// </summary>
public abstract class IMGE_Base : ImageEffect
{
    public int m_size_tmpRenderTexture = 4;
    public int renderTexture_height = 256;
    public int renderTexture_width = 256;
    public Material? m_Material;
    public string shaderName = "";
    public bool m_isActive;
    // RGB565 is not a format here: temporaries are RGBA8 throughout.
    public RenderTextureFormat rtFormat = RenderTextureFormat.Rgba8;

    /// <summary>The divisor of the screen size for the working size; below 1 is refused (warned, thrown, kept).</summary>
    public int size_tmpRenderTexture
    {
        get => m_size_tmpRenderTexture;
        set
        {
            CheckDivisor(value);
            m_size_tmpRenderTexture = value;
            setRenderTextureSize(value);
        }
    }

    /// <summary>Recomputes the working size from a divisor without keeping it.</summary>
    public void setRenderTextureSize(int size)
    {
        CheckDivisor(size);
        renderTexture_height = Application.ScreenHeight / size;
        renderTexture_width = Application.ScreenWidth / size;
    }

    private static void CheckDivisor(int size)
    {
        if (size >= 1) return;
        string why = "image effect size divisor " + size.ToString(CultureInfo.InvariantCulture) + " is below 1";
        DebugConsole.LogWarn(why);
        throw new ArgumentOutOfRangeException(nameof(size), why);
    }

    public bool CheckSupport()
    {
        if (!DeviceCapabilities.SupportsImageEffects || !DeviceCapabilities.SupportsRenderTextures) return false;
        rtFormat = RenderTextureFormat.Rgba8;
        return true;
    }

    /// <summary>Makes the material; a missing or unsupported shader switches the component off.</summary>
    public void initMaterial()
    {
        var shader = Shaders.Find(shaderName);
        if (shader is null || !DeviceCapabilities.IsSupported(shader))
        {
            Enabled = false;
            return;
        }
        m_Material = new Material(shaderName, shaderName + " (effect)");
    }

    public void setActive(bool bol)
    {
        if (!CheckSupport() || string.IsNullOrEmpty(shaderName))
        {
            Enabled = false;
            m_isActive = false;
            return;
        }
        if (bol)
        {
            if (m_Material is null) initMaterial();
            m_isActive = true;
        }
        else
        {
            m_Material = null;
            m_isActive = false;
        }
    }

    protected override void Awake() => RenderShaders.Register();

    protected sealed override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (m_isActive && m_Material is null) initMaterial();
        if (!m_isActive || m_Material is null)
        {
            ImageBlit.Blit(source, destination);
            return;
        }
        Draw(source, destination, m_Material);
    }

    /// <summary>Draws the effect (it is on and has its material).</summary>
    protected abstract void Draw(RenderTexture source, RenderTexture? destination, Material material);
}
