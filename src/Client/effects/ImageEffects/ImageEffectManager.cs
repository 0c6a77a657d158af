using System.Globalization;
using Client.Core;
using Tavra;

namespace Client.Effects;

/// <summary>
/// The set of full-screen effects of the main camera: it makes sure the camera carries a bloom, switches the
/// whole set on and off, and captures the main camera's view into a texture.
/// </summary>
public sealed class ImageEffectManager : Component
{
    public readonly List<IMGE_Base> _Effects = new();
    public bool _isInit;
    public bool _isActive = true;
    public static ImageEffectManager? g_instance;

    /// <summary>The manager of the main camera's object, found there or added to it; none without a main camera.</summary>
    public static ImageEffectManager? getInstance()
    {
        if (g_instance.IsAlive() && Camera.Main is { } current && ReferenceEquals(g_instance!.Owner, current.Owner)) return g_instance;
        var main = Camera.Main;
        if (main is null) return null;
        g_instance = main.Owner.Get<ImageEffectManager>() ?? main.Owner.Add<ImageEffectManager>();
        return g_instance;
    }

    protected override void Awake()
    {
        if (_isInit) return;
        var bloom = Get<IMGE_Bloom>();
        if (bloom is null)
        {
            bloom = Owner.Add<IMGE_Bloom>();
            bloom.setActive(_isActive);
        }
        _Effects.Add(bloom);
        _isInit = true;
    }

    public void setActive(bool Active)
    {
        if (Active == _isActive) return;
        _isActive = Active;
        foreach (var effect in _Effects)
            if (effect.IsAlive()) effect.setActive(Active);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(g_instance, this)) g_instance = null;
    }

    public static Texture2D? CaptureCamera(Rect rect) => CaptureCamera(rect, null, 0);

    /// <summary>
    /// The main camera drawn once into a texture of the rectangle's whole-pixel size, then <paramref name="Times"/>
    /// times through <paramref name="Mat"/>; the rectangle read back into a new texture (alpha 1). A rectangle
    /// under one pixel is refused (warned and thrown); none without a main camera. Headless, where nothing can be
    /// read back, the texture is black.
    /// </summary>
    public static Texture2D? CaptureCamera(Rect rect, Material? Mat, int Times)
    {
        int w = (int)rect.Width, h = (int)rect.Height;
        if (w < 1 || h < 1 || w > 16384 || h > 16384)
        {
            string why = "camera capture of " + rect.Width.ToString(CultureInfo.InvariantCulture) + " x " + rect.Height.ToString(CultureInfo.InvariantCulture) + " is not within 1..16384 pixels";
            DebugConsole.LogWarn(why);
            throw new ArgumentOutOfRangeException(nameof(rect), why);
        }
        var camera = Camera.Main;
        if (camera is null) return null;
        var before = camera.TargetTexture;
        // The camera draws a 3-D view, so its texture carries depth.
        var t = RenderTexture.GetTemporary(w, h, RenderTextureFormat.Rgba8, depth: true);
        try
        {
            camera.TargetTexture = t;
            camera.Render();
            if (Mat is not null && Times > 0)
            {
                var u = RenderTexture.GetTemporary(w, h, RenderTextureFormat.Rgba8, depth: true);
                for (int i = 0; i < Times; i++)
                {
                    ImageBlit.Blit(t, u, Mat);
                    (t, u) = (u, t);
                }
                RenderTexture.ReleaseTemporary(u);
            }
            return Read(t, rect, w, h);
        }
        finally
        {
            camera.TargetTexture = before;
            RenderTexture.ReleaseTemporary(t);
        }
    }

    private static Texture2D Read(RenderTexture t, Rect rect, int w, int h)
    {
        var pixels = new byte[w * h * 4];
        var read = t.ReadBack(new PixelRect((int)rect.X, (int)rect.Y, w, h));
        if (read is not null)
        {
            // The part read goes to the texture's origin (its lower left, the bottom rows of the CPU rows).
            for (int row = 0; row < read.Height; row++)
                Buffer.BlockCopy(read.Pixels, row * read.Width * 4, pixels, ((h - read.Height + row) * w) * 4, read.Width * 4);
        }
        for (int i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
        return new Texture2D(w, h, pixels, "camera capture");
    }
}
