using Client.Core;
using Client.Script;
using Tavra;

namespace Client.UI;

/// <summary>
/// Shows a model inside the canvas UI: a model camera of its own draws the model into a render texture that a
/// raw image shows, so the model sits in the layout and clips like a picture. The camera runs only while a
/// model is held and the image shows its texture. Scripts hand models in and out.
/// </summary>
public sealed class CUIModel : Component, IUpdateControl, IUIParent, IScale, ILoadingGraphic
{
    public static string CLICK_UI_MODEL = "CLICK_UI_MODEL";
    public static string UI_MODEL_RELEASE = "UI_MODEL_RELEASE";

    public CRawImage? RenderTextureRawImage;
    public Camera? ModelCamera;
    public string StrRenderTextureAssetFileName = "tex_ui_render_texture";
    public string StrRenderTextureName = "render_texture";
    public SceneObject? GOModel;
    public string StrModelName = "";
    public bool BlClickRandomAnimation = true;
    public string StrRandomClickAnimationList = "idle";
    public Vector3 Vec3LightPos;
    public float FltEfxScale = 1f;
    private Vector3 _vec3OriginScale = Vector3.One;
    private string _refreshEvent = "";
    private string _className = "";
    public bool _blActive = true;

    [NotInTemplate] public string refreshEvent { get => _refreshEvent; set => _refreshEvent = value ?? ""; }
    [NotInTemplate] public string className { get => _className; set => _className = value ?? ""; }
    [NotInTemplate] public Vector3 Vec3OriginScale { get => _vec3OriginScale; set => _vec3OriginScale = value; }

    protected override void OnEnabled() => ShowRenderTexture();

    public void ShowRenderTexture()
    {
        if (!_blActive || string.IsNullOrEmpty(StrRenderTextureName) || ModelCamera is null || RenderTextureRawImage is null || !Application.IsPlaying) return;
        SetTexture(StrRenderTextureAssetFileName, StrRenderTextureName);
    }

    public void SetTexture(string bundle, string texture)
    {
        if (RenderTextureRawImage is null || ModelCamera is null) return;
        RenderTextureRawImage.UpdateTextureSync(bundle, texture);
        SetModelCameraEnabled(false);
        ModelCamera.TargetTexture = RenderTextureRawImage.Texture as RenderTexture;
        SetModelCameraEnabled(true);
    }

    /// <summary>Off always applies; on only when the image shows a render texture and a model is held.</summary>
    public void SetModelCameraEnabled(bool enabled)
    {
        if (ModelCamera is null) return;
        if (enabled && (RenderTextureRawImage?.Texture is not RenderTexture || !GOModel.IsAlive())) return;
        if (ModelCamera.Enabled != enabled) ModelCamera.Enabled = enabled;
    }

    public void SetRawImageAndCamera(CRawImage? rawImage, Camera? camera)
    {
        if (rawImage is null || camera is null) return;
        if (!ReferenceEquals(rawImage, RenderTextureRawImage)) RenderTextureRawImage = rawImage;
        if (!ReferenceEquals(camera, ModelCamera)) ModelCamera = camera;
    }

    /// <summary>Frees the render texture's memory; the asset stays with the image and the source counter.</summary>
    public void ReleaseRenderTexture()
    {
        if (ModelCamera?.TargetTexture is RenderTexture target) target.Release();
    }

    public void SetModel(SceneObject? model, string name, float x, float y, float z, float rx, float ry, float rz, float scale)
    {
        if (!model.IsAlive()) return;
        model!.Transform.SetParent(Transform, false);
        model.Transform.LocalPosition = new Vector3(x, y, z);
        model.Transform.LocalEulerAngles = new Vector3(rx, ry, rz);
        GOModel = model;
        StrModelName = name ?? "";
        model.Transform.LocalScale = new Vector3(scale, scale, scale);
        SetModelCameraEnabled(true);
    }

    public void ClearModel()
    {
        GOModel = null;
        StrModelName = "";
    }

    public bool BlExistModel => GOModel.IsAlive();

    public void OnClickModel()
    {
        if (BlClickRandomAnimation) CMessageTranslator.getInstance().passToMain(CLICK_UI_MODEL, this);
    }

    public void Release(bool blRealRease)
    {
        CMessageTranslator.getInstance().passToMainDirect(UI_MODEL_RELEASE, this);
        ReleaseRenderTexture();
        SetModelCameraEnabled(false);
    }

    public void InitViewBase(CRynViewBase? parentViewBase) { }

    public void UpdateLightPosition(string key) => ModelLight.Push(GOModel, Transform.Position + Vec3LightPos, key);

    /// <summary>Scales the particles under the target whenever the new size differs from the holder's own
    /// effect scale (which this does not change).</summary>
    public void SetEffectScale(SceneObject? target, float referenceSize, float newSize)
    {
        if (FltEfxScale == newSize || !target.IsAlive()) return;
        UIModelServices.EffectScaler?.SetEffectScale(target!, referenceSize, newSize);
    }

    public void SetLocalEulerAngles(float x, float y, float z) => Transform.LocalEulerAngles = new Vector3(x, y, z);

    public bool SetScale(bool active) => CUITool.SetScale(active, Transform, Vec3OriginScale);

    public void HandleChangeScale() => Transform.LocalScale = Vec3OriginScale;

    public void SetActive(bool active) => CanvasControlTools.SetActive(this, ref _blActive, active);

    // Its picture is there at once: nothing loads, so nothing stops.
    bool ILoadingGraphic.IsLoading => false;

    void ILoadingGraphic.ShowPicture() => ShowRenderTexture();

    void ILoadingGraphic.StopLoad() { }

    public void SetGameObjectActive(bool active) => Owner.Active = active;
}
