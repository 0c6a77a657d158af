using Tavra;

namespace Client.Effects;

/// <summary>
/// A bloom of its own on the main camera, for scenes that place it: the same blits as the effect family's
/// bloom with "_Parameter" = 1 - intensity, combined through pass 0; while switched off the picture passes.
/// </summary>
public sealed class FXBloom : ImageEffect
{
    public float intensity = 0.45f;
    public Shader? bloomShader;
    public Material? apply;
    public RenderTextureFormat rtFormat = RenderTextureFormat.Rgba8;
    public bool _isActive = true;
    private static FXBloom? _instance;
    private static Scene? s_world;

    public static FXBloom? Instance => GetInstance();

    /// <summary>The registered bloom, else a new one on the main camera; none without a main camera.</summary>
    public static FXBloom? GetInstance()
    {
        // A fresh engine forgets its objects without destroying them: one of an earlier engine is not ours.
        if (_instance.IsAlive() && ReferenceEquals(s_world, Scenes.Kept)) return _instance;
        var main = Camera.Main;
        if (main is null) return null;
        return main.Owner.Add<FXBloom>();
    }

    public bool IsActice
    {
        get => _isActive;
        set => SetFXActive(value);
    }

    public void SetFXActive(bool boolean)
    {
        GetInstance();
        _isActive = boolean;
    }

    protected override void Awake()
    {
        if (_instance.IsAlive() && ReferenceEquals(s_world, Scenes.Kept)) return;
        _instance = this;
        s_world = Scenes.Kept;
    }

    protected override void Start()
    {
        FindShaders();
        if (CheckSupport()) CreateMaterials();
    }

    public void FindShaders()
    {
        RenderShaders.Register();
        bloomShader ??= Shaders.Find(RenderShaders.Bloom);
    }

    public bool Supported() =>
        DeviceCapabilities.SupportsImageEffects && DeviceCapabilities.SupportsRenderTextures && DeviceCapabilities.IsSupported(bloomShader);

    public bool CheckSupport()
    {
        if (!Supported())
        {
            Enabled = false;
            return false;
        }
        rtFormat = RenderTextureFormat.Rgba8;
        return true;
    }

    public void CreateMaterials()
    {
        if (apply is null && bloomShader is not null) apply = new Material(bloomShader.Name, "fx bloom");
    }

    protected override void OnDisabled() => apply = null;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (!_isActive || apply is null)
        {
            ImageBlit.Blit(source, destination);
            return;
        }
        IMGE_Bloom.DrawBloom(source, destination, apply, 1f - intensity, 0, rtFormat);
    }
}
