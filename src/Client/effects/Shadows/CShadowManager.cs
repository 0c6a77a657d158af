using System.Globalization;
using Client.Core;
using Client.World;
using Tavra;

namespace Client.Effects;

/// <summary>
/// Real-time shadows of chosen objects without shadow maps: an orthographic shadow camera draws the casters
/// (on the layer "Shadow", every shader replaced by a flat coverage one) into a small single-channel texture,
/// and a projector casts it onto the receiving meshes on the layer "Projector". Each physics step the shadow
/// camera is fitted to the ground the main camera sees around the look-at target, when that view changed.
/// </summary>
public sealed class CShadowManager : Component
{
    public const int DEFAULT_TEXTURE_SZIE = 1024;
    public const string _LayerName = "Shadow";
    public const int MaxTextureSize = 16384;
    public const string ShadowTextureProperty = "_ShadowTex";
    public const string StandardHeightProperty = "_StandardHeight";
    public const string AngleCosProperty = "_AngleCos";

    public int _TextureSize;
    public ShadowLevel _ShadowLevel = ShadowLevel.SHADOW_CLOSE;
    public RenderTexture? _RenderTexture;
    public Camera? _ShadowCamera;
    public ProjectionSettings? _ShadowProjector;
    public CProjector? _CShadowProjector;
    public Transform? _LookAtTarget;
    public CCameraViewPort? _MainCamView, _ShadowCamView;
    public Dictionary<int, SceneObject>? _ShadowObjs;
    public bool _isInit;

    public static CShadowManager getInstance() => CRootGoSingleton<CShadowManager>.getInstance();

    protected override void Awake() => init();

    protected override void Start() => init();

    /// <summary>Builds the shadow camera, the projector and the texture once; false when done already.</summary>
    public bool init()
    {
        if (_isInit && _ShadowCamView is not null) return false;
        RenderShaders.Register();
        if (!_ShadowCamera.IsAlive())
        {
            var obj = new SceneObject("ShadowCamera");
            obj.Transform.SetParent(Transform, false);
            var camera = obj.Add<Camera>();
            camera.ClearMode = CameraClearMode.Color;
            camera.ClearColor = new Color(0f, 0f, 0f, 0f);
            camera.CullingMask = 1 << Layers.Shadow;
            camera.Orthographic = true;
            camera.OrthographicSize = 5f;
            camera.ReplacementMaterial = new Material(RenderShaders.ObjectAlpha, "shadow casters");
            _ShadowCamera = camera;
        }
        if (!_ShadowProjector.IsAlive())
        {
            var obj = new SceneObject("ShadowProjector");
            obj.Transform.SetParent(Transform, false);
            var settings = obj.Add<ProjectionSettings>();
            settings.IgnoreLayers = ~(1 << Layers.Projector);
            settings.FarClipPlane = 100f;
            settings.Orthographic = true;
            settings.Material = new Material(RenderShaders.Shadow, "shadow projection");
            _ShadowProjector = settings;
            _CShadowProjector = obj.Add<CProjector>();
            _CShadowProjector.yOffset = 0.02f;
            _CShadowProjector.material = new Material(RenderShaders.CShadow, "shadow");
        }
        setTextureSize(DEFAULT_TEXTURE_SZIE);
        _MainCamView = new CCameraViewPort();
        _ShadowCamView = new CCameraViewPort();
        _ShadowObjs = new Dictionary<int, SceneObject>();
        updateShadowLevel();
        _isInit = true;
        return true;
    }

    /// <summary>The same as <see cref="init()"/> for callers that hold the manager as a plain object.</summary>
    public static bool init(object? manager) => manager is CShadowManager m && m.init();

    /// <summary>Replaces the shadow texture by a square one of that side (1 to 16384; others are refused
    /// with a warning and the texture stays). The old one is freed at once.</summary>
    public void setTextureSize(int TextureSize)
    {
        if (TextureSize == _TextureSize) return;
        if (TextureSize < 1 || TextureSize > MaxTextureSize)
        {
            string why = "shadow texture size " + TextureSize.ToString(CultureInfo.InvariantCulture) + " is not within 1.." + MaxTextureSize.ToString(CultureInfo.InvariantCulture);
            DebugConsole.LogWarn(why);
            throw new ArgumentOutOfRangeException(nameof(TextureSize), why);
        }
        _TextureSize = TextureSize;
        var format = DeviceCapabilities.SupportsRenderTextureFormat(RenderTextureFormat.R8) ? RenderTextureFormat.R8 : RenderTextureFormat.Rgba8;
        var texture = new RenderTexture(TextureSize, TextureSize, format, depth: false, name: "shadow")
        {
            Filter = TextureFilter.Point,
            WrapMode = TextureWrapMode.Clamp,
        };
        _RenderTexture?.Release();
        _RenderTexture = texture;
        if (_ShadowCamera.IsAlive()) _ShadowCamera!.TargetTexture = texture;
        _ShadowProjector?.Material?.SetTexture(ShadowTextureProperty, texture);
        _CShadowProjector?.material?.SetTexture(ShadowTextureProperty, texture);
    }

    /// <summary>Turns the shadow camera to (XAngle, YAngle), the projector straight down turned by YAngle, and
    /// fits the shadow area at once. An XAngle whose sine is 0 (0 or 180) would make the shadow area
    /// infinite: it is refused with a warning and the camera keeps its placement.</summary>
    public void setShadowParam(float XAngle, float YAngle, Camera? MainCamera, SceneObject? LookAt)
    {
        if (LookAt.IsAlive()) _LookAtTarget = LookAt!.Transform;
        float sin = MathF.Sin(XAngle * MathF.PI / 180f);
        if (MathF.Abs(sin) < 1e-4f)
        {
            DebugConsole.LogWarn("shadow angle " + XAngle.ToString(CultureInfo.InvariantCulture) + " looks along the ground: the shadow camera is left as it was");
            return;
        }
        if (!_ShadowCamera.IsAlive() || !_ShadowProjector.IsAlive()) return;
        _ShadowCamera!.Transform.EulerAngles = new Vector3(XAngle, YAngle, 0f);
        _ShadowProjector!.Transform.EulerAngles = new Vector3(90f, YAngle, 0f);
        if (_CShadowProjector.IsAlive()) _CShadowProjector!.aspectRatio = sin;
        _ShadowProjector.AspectRatio = sin;
        _ShadowCamView?.init(_ShadowCamera);
        _MainCamView?.init(MainCamera);
        if (_LookAtTarget.IsAlive())
        {
            _MainCamView?.calculateViewRect(_LookAtTarget!.Position.Y);
            calculateShadowCam();
        }
    }

    public void setLookAt(SceneObject? Target)
    {
        if (Target.IsAlive()) _LookAtTarget = Target!.Transform;
    }

    public void setShadowArea(float ViewArea) => _MainCamView?.setViewArea(ViewArea);

    public void addObject(SceneObject? Avatar)
    {
        if (!Avatar.IsAlive() || _ShadowObjs is null) return;
        _ShadowObjs.TryAdd(Avatar!.InstanceId, Avatar);
        updateLayer(Avatar, true);
    }

    public void removeObject(SceneObject? Avatar)
    {
        if (!Avatar.IsAlive() || _ShadowObjs is null) return;
        if (_ShadowObjs.Remove(Avatar!.InstanceId)) updateLayer(Avatar, false);
    }

    /// <summary>Moves every skinned renderer under the object onto "Shadow" (adding) or layer 0 (removing).</summary>
    public void updateLayer(SceneObject Avatar, bool isAdd)
    {
        int layer = isAdd ? Layers.IndexOf(_LayerName) : 0;
        foreach (var r in Avatar.GetAllInChildren<SkinnedRenderer>(includeInactive: true))
            if (r.Owner.Layer != layer) r.Owner.Layer = layer;
    }

    public ShadowLevel getShadowLevel() => _ShadowLevel;

    public void setShadowLevel(ShadowLevel Level)
    {
        if (Level == _ShadowLevel) return;
        _ShadowLevel = Level;
        updateShadowLevel();
    }

    public void updateShadowLevel()
    {
        bool open = _ShadowLevel == ShadowLevel.SHADOW_OPEN;
        if (_ShadowCamera.IsAlive()) _ShadowCamera!.Owner.Active = open;
        if (_ShadowProjector.IsAlive()) _ShadowProjector!.Owner.Active = open;
    }

    protected override void OnFixedStep()
    {
        if (!_LookAtTarget.IsAlive() || _ShadowLevel != ShadowLevel.SHADOW_OPEN || _MainCamView is null) return;
        if (_MainCamView.calculateViewRect(_LookAtTarget!.Position.Y)) calculateShadowCam();
    }

    /// <summary>Fits the shadow camera to the smallest square, turned with its heading, that holds the main
    /// camera's footprint, 20 units above the target's height along the vertical; the projector follows.</summary>
    public void calculateShadowCam()
    {
        if (!_LookAtTarget.IsAlive() || !_ShadowCamera.IsAlive() || _MainCamView?.getViewPort() is not { } port) return;
        var camPlace = _ShadowCamera!.Transform;
        var angles = camPlace.EulerAngles;
        float p = angles.X, y = angles.Y * MathF.PI / 180f;
        float sinP = MathF.Sin(p * MathF.PI / 180f);
        if (MathF.Abs(sinP) < 1e-4f)
        {
            DebugConsole.LogWarn("the shadow camera looks along the ground: its fit is left as it was");
            return;
        }
        float ly = _LookAtTarget!.Position.Y;
        var r = HeadingFrame(y);
        Span<Vector3> corners = [port.left_down, port.right_down, port.left_up, port.right_up];
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (var corner in corners)
        {
            var t = r.TransformPoint(corner);
            minX = MathF.Min(minX, t.X);
            maxX = MathF.Max(maxX, t.X);
            minZ = MathF.Min(minZ, t.Z);
            maxZ = MathF.Max(maxZ, t.Z);
        }
        var centre = new Vector3((minX + maxX) / 2f, ly, (minZ + maxZ) / 2f);
        float size = MathF.Max(MathF.Abs(maxX - minX), MathF.Abs(maxZ - minZ));
        var c = r.Inverse.TransformPoint(centre);
        _ShadowCamera.OrthographicSize = size / 2f;
        float d = MathF.Cos((90f - p) * MathF.PI / 180f);
        camPlace.Position = c - camPlace.Forward * MathF.Abs(20f / d);
        float projectorSize = _ShadowCamera.OrthographicSize / sinP;
        if (_ShadowCamView is not null && _ShadowProjector.IsAlive())
        {
            _ShadowCamView.calculateViewRect(ly);
            var rect = _ShadowCamView.getViewRect();
            _ShadowProjector!.Transform.Position = new Vector3(rect.X + rect.Width / 2f, 20f, rect.Y + rect.Height / 2f);
        }
        if (_CShadowProjector.IsAlive()) _CShadowProjector!.orthographicSize = projectorSize;
        if (_ShadowProjector.IsAlive()) _ShadowProjector!.OrthographicSize = projectorSize;
        SetHeight(_ShadowProjector?.Material, ly, projectorSize);
        SetHeight(_CShadowProjector?.material, ly, projectorSize);
    }

    private static void SetHeight(Material? material, float height, float size)
    {
        if (material is null) return;
        material.SetFloat(StandardHeightProperty, height);
        material.SetFloat(AngleCosProperty, size);
    }

    /// <summary>A turn about the vertical into the frame of a heading: (sin y, 0, cos y) goes to (0, 0, 1).</summary>
    public static Matrix4x4 HeadingFrame(float yRadians)
    {
        float cos = MathF.Cos(yRadians), sin = MathF.Sin(yRadians);
        var m = Matrix4x4.Identity;
        m.SetRow(0, new Vector4(cos, 0f, -sin, 0f));
        m.SetRow(1, new Vector4(0f, 1f, 0f, 0f));
        m.SetRow(2, new Vector4(sin, 0f, cos, 0f));
        return m;
    }
}
