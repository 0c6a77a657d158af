/*
 * Keeps three things in step: a named render texture, the camera that draws into it and the
 * renderer that shows it. Enabling or showing the control leads to ShowRenderTexture, which gets
 * the texture from the source counter when needed; Refresh then hands it to the material and
 * switches camera and renderer on. Release undoes this, while hiding through SetActive only scales
 * the transform to zero and keeps the texture held.
 */
using Client.Core;
using Client.Resources;
using Client.Script;
using Tavra;

namespace Client.UI;

/// <summary>
/// Shows on its own renderer the picture the effect-mask camera renders into a counted render texture,
/// with material parameters that correct for the screen's aspect: "_Ratio" (height / width) and
/// "_HParam" ((1 − height / width) × 0.5) pick the screen's band out of the camera's square picture.
/// </summary>
public sealed class CUIEffectMask : Component, IUpdateControl, IUIParent, IScale, ISizeRatio, ILoadingGraphic
{
    public const string TextureTag = "tex";

    /// <summary>What the mask shows without its render texture: nothing.</summary>
    public static readonly Texture2D NoPicture = Texture2D.Solid(1, 1, new Color32(0, 0, 0, 0), "effect mask: no picture");

    public Camera? UIEffectMaskCamera;
    public string StrRenderTextureAssetFileName = "tex_ui_render_texture";
    public string StrRenderTextureName = "ui_effect_mask";
    public int IntSortingOrder;
    public int IntSortingOrderOffset;
    /// <summary>
    /// The wanted visibility, kept apart from the owner's own active state; SetActive returns early
    /// only when the two combined already match the request.
    /// </summary>
    [TemplateField] private bool _blActive = true;
    [TemplateField] private string _refreshEvent = "";
    [TemplateField] private string _className = "";
    private Renderer? _renderer;
    private RenderTexture? _texture;
    /// <summary>
    /// The scale that showing restores. Nothing here reads it from the transform, so a control with
    /// a scale other than one must have it set.
    /// </summary>
    private Vector3 _vec3OriginScale = Vector3.One;

    public string refreshEvent { get => _refreshEvent; set => _refreshEvent = value ?? ""; }

    public string className { get => _className; set => _className = value ?? ""; }

    [NotInTemplate] public Vector3 Vec3OriginScale { get => _vec3OriginScale; set => _vec3OriginScale = value; }

    /// <summary>The render texture held (one count at the source counter); none when off.</summary>
    public RenderTexture? Texture => _texture;

    public bool BlActive => _blActive;

    /// <summary>
    /// Looks the renderer up again when the cached one is no longer alive; callers skip their work
    /// when there is none.
    /// </summary>
    private Renderer? OwnRenderer => _renderer.IsAlive() ? _renderer : _renderer = Get<Renderer>();

    protected override void Awake()
    {
        if (!UIEffectMaskCamera.IsAlive() && CRoot._root.IsAlive()) UIEffectMaskCamera = CRoot._root!.UIEffectMaskCamera;
        var canvasCamera = CRoot._root.IsAlive() ? CRoot._root!.TavraGUICamera : null;
        // Makes the mask camera's view as tall as the canvas camera's is wide: at 1920 by 1080, a
        // canvas size of 5 becomes about 8.89.
        if (UIEffectMaskCamera.IsAlive() && canvasCamera.IsAlive() && Application.ScreenHeight > 0)
            UIEffectMaskCamera!.OrthographicSize = canvasCamera!.OrthographicSize * Application.ScreenWidth / Application.ScreenHeight;
    }

    protected override void OnEnabled() => ShowRenderTexture();

    public void Show() => ShowRenderTexture();

    public void ShowRenderTexture()
    {
        // Loads only when no texture is held or the name has changed, so repeated calls take no
        // further count and just refresh.
        if (_blActive && !string.IsNullOrEmpty(StrRenderTextureName) && Application.IsPlaying && (_texture is null || _texture.Name != StrRenderTextureName))
            Load();
        else if (_texture is not null) Refresh();
    }

    private void Load()
    {
        // Camera and renderer stay off while the texture is exchanged; Refresh switches them on
        // again, even after a failed load.
        Switch(false);
        var counter = CModuleManager.getInstance()?.SourceCounter;
        _texture = counter?.GetSync(StrRenderTextureAssetFileName, StrRenderTextureName, TextureTag) as RenderTexture;
        if (_texture is null) DebugConsole.LogError("CUIEffectMask: no render texture " + StrRenderTextureName + " in " + StrRenderTextureAssetFileName);
        if (UIEffectMaskCamera.IsAlive()) UIEffectMaskCamera!.TargetTexture = _texture;
        Refresh();
    }

    private void Refresh()
    {
        if (OwnRenderer is { } renderer)
        {
            // The cast prevents integer division. At 1920 by 1080 the ratio is 0.5625 and _HParam
            // 0.21875, so the band runs from 0.21875 to 0.78125; a zero width gives 1 and 0, the
            // whole picture.
            float ratio = Application.ScreenWidth > 0 ? (float)Application.ScreenHeight / Application.ScreenWidth : 1f;
            var material = renderer.Material;
            // Without its texture the mask shows nothing rather than a white screen over the view.
            material.SetTexture("_MainTex", (Texture?)_texture ?? NoPicture);
            material.SetFloat("_Ratio", ratio);
            material.SetFloat("_HParam", (1 - ratio) * 0.5f);
        }
        if (UIEffectMaskCamera.IsAlive() && !UIEffectMaskCamera!.Owner.Active) UIEffectMaskCamera.Owner.Active = true;
        Switch(true);
    }

    private void Switch(bool on)
    {
        if (OwnRenderer is { } renderer && renderer.Enabled != on) renderer.Enabled = on;
        if (UIEffectMaskCamera.IsAlive() && UIEffectMaskCamera!.Enabled != on) UIEffectMaskCamera.Enabled = on;
    }

    public void SetRenderSortingOrder(int order)
    {
        IntSortingOrder = order;
        ApplySortingOrder();
    }

    private void ApplySortingOrder()
    {
        // The offset is added on every write and never stored in the order: a parent order of 100
        // with offset 5 draws at 105.
        if (OwnRenderer is { } renderer) renderer.SortingOrder = IntSortingOrder + IntSortingOrderOffset;
    }

    public void InitViewBase(CRynViewBase? parentViewBase)
    {
        if (parentViewBase is null) return;
        IntSortingOrder = parentViewBase.IntSortingOrder;
        ApplySortingOrder();
    }

    /// <summary>Gives the texture's count back and frees it, and switches the mask off (either way of release).</summary>
    public void Release(bool blRealRease)
    {
        // With no texture held there is no count to give back, so a second call does nothing.
        if (_texture is null) return;
        if (!string.IsNullOrEmpty(StrRenderTextureName))
        {
            CModuleManager.getInstance()?.SourceCounter?.DelCounter(StrRenderTextureName);
            _texture.Release();
            _texture = null;
        }
        if (UIEffectMaskCamera.IsAlive() && UIEffectMaskCamera!.TargetTexture is not null)
        {
            UIEffectMaskCamera.TargetTexture = null;
            Switch(false);
        }
        // Keeps the material from still pointing at the freed texture.
        if (OwnRenderer is { } renderer) renderer.Material.SetTexture("_MainTex", NoPicture);
    }

    public void SetScaleRatio(Vector2 ratio) =>
        Transform.LocalScale = new Vector3(_vec3OriginScale.X * ratio.X, _vec3OriginScale.Y * ratio.Y, 0);

    public bool SetScale(bool active) => CUITool.SetScale(active, Transform, _vec3OriginScale);

    public void HandleChangeScale() => Transform.LocalScale = _vec3OriginScale;

    /// <summary>
    /// The flag is passed by reference and set before the owner is activated, so ShowRenderTexture
    /// already sees it as true when enabling calls it.
    /// </summary>
    public void SetActive(bool active) => CanvasControlTools.SetActive(this, ref _blActive, active);

    // Its picture is there at once: nothing loads, so nothing stops.
    bool ILoadingGraphic.IsLoading => false;

    void ILoadingGraphic.ShowPicture() => ShowRenderTexture();

    void ILoadingGraphic.StopLoad() { }

    public void SetGameObjectActive(bool active) => Owner.Active = active;
}
