using Client.World;
using Tavra;

namespace Client.Effects;

/// <summary>
/// A texture projector drawn by our own means: it builds its world-to-texture matrix from the projection
/// settings on its object (which never draw themselves) and hands it to its material as "projM2"; the
/// projector manager puts raised copies of the overlapped receiving meshes under it, drawn with that
/// material. The matrix follows the object once a physics step, and is sent only when it changed.
/// </summary>
public sealed class CProjector : Component
{
    public const float kSmallValue = 1e-8f;
    public const float kSmallestNearClipMargin = 0.01f;
    public const string MatrixProperty = "projM2";

    public Matrix4x4 projM;
    public Matrix4x4 m_Matrix;
    public Matrix4x4 _LastSetMatrix;
    public float near_clip_panel, far_clip_panel;
    public float field_of_view;
    public float aspect;
    public float ortho_size;
    public bool is_ortho;
    public bool is_dirty;
    public Material? material;
    public int ignoreLayers;
    public bool m_active = true;
    public MeshRenderer? _Filter;
    public ProjectionSettings? _Projector;
    public BaseViewObject? rect;
    public float y_offset = 0.01f;
    public Matrix4x4 worldToLocalMatrix;

    // What the bounds mesh was made from: it is made again when the settings move away from these.
    private float _boundsSize = float.NaN, _boundsAspect = float.NaN, _boundsFar = float.NaN;

    public float aspectRatio
    {
        get => aspect;
        set
        {
            aspect = value;
            is_dirty = true;
        }
    }

    public float orthographicSize
    {
        get => ortho_size;
        set
        {
            ortho_size = value;
            is_dirty = true;
        }
    }

    public float yOffset
    {
        get => y_offset;
        set => y_offset = value;
    }

    public bool dirty
    {
        get => is_dirty;
        set => is_dirty = value;
    }

    public bool active
    {
        get => m_active;
        set => m_active = value;
    }

    public Matrix4x4 projMatrix => m_Matrix;

    protected override void Awake()
    {
        _Projector = Get<ProjectionSettings>() ?? Owner.Add<ProjectionSettings>();
        _Filter = Owner.Add<MeshRenderer>();
        set_projMatrix();
        _Projector.Enabled = false;
    }

    protected override void OnEnabled() => CProjectorManager.getInstance().add(this);

    protected override void OnDisabled()
    {
        if (CProjectorManager.Current is { } manager) manager.remove(this);
    }

    protected override void Start()
    {
        rect = BaseViewObject.createViewNode(Owner, Filters(), Transform.LocalToWorld);
        // Paired with its view node at the manager's next physics step, whatever it tried before.
        is_dirty = true;
    }

    protected override void OnFixedStep()
    {
        if (!m_active) return;
        if (!SameMatrix(Transform.WorldToLocal, worldToLocalMatrix))
        {
            set_projMatrix();
            rect = BaseViewObject.createViewNode(Owner, Filters(), Transform.LocalToWorld);
        }
        if (material is not null && !SameMatrix(m_Matrix, _LastSetMatrix))
        {
            material.SetMatrix(MatrixProperty, m_Matrix);
            _LastSetMatrix = m_Matrix;
        }
    }

    private MeshRenderer[] Filters() => _Filter is null ? [] : [_Filter];

    /// <summary>Rebuilds the projection, the world-to-texture matrix and, when the settings' size changed,
    /// the bounds mesh; marks the projector for pairing again.</summary>
    public void set_projMatrix()
    {
        var source = _Projector;
        if (source is null) return;
        float s = source.OrthographicSize, a = source.AspectRatio, f = source.FarClipPlane;
        if (s != _boundsSize || a != _boundsAspect || f != _boundsFar)
        {
            _boundsSize = s;
            _boundsAspect = a;
            _boundsFar = f;
            var mesh = new Mesh(Owner.Name + " bounds");
            mesh.AddVertex(new Vertex(new Vector3(-s, -s * a, 0), default, new Color32(255, 255, 255)));
            mesh.AddVertex(new Vertex(new Vector3(s, s * a, 0), default, new Color32(255, 255, 255)));
            mesh.AddVertex(new Vertex(new Vector3(0, 0, f), default, new Color32(255, 255, 255)));
            mesh.AddVertex(new Vertex(Vector3.Zero, default, new Color32(255, 255, 255)));
            mesh.Apply();
            if (_Filter is not null) _Filter.Mesh = mesh;
        }
        field_of_view = source.FieldOfView;
        near_clip_panel = source.NearClipPlane;
        far_clip_panel = source.FarClipPlane;
        is_ortho = source.Orthographic;
        ortho_size = source.OrthographicSize;
        ignoreLayers = source.IgnoreLayers;
        aspect = source.AspectRatio;
        if (near_clip_panel < kSmallestNearClipMargin) near_clip_panel = kSmallestNearClipMargin;
        if (far_clip_panel < near_clip_panel + kSmallestNearClipMargin) far_clip_panel = near_clip_panel + kSmallestNearClipMargin;
        field_of_view = AwayFromZero(field_of_view);
        aspect = AwayFromZero(aspect);
        projM = is_ortho
            ? GlOrtho(-ortho_size * aspect, ortho_size * aspect, -ortho_size, ortho_size, near_clip_panel, far_clip_panel)
            : GlPerspective(field_of_view, aspect, near_clip_panel, far_clip_panel);
        worldToLocalMatrix = Transform.WorldToLocal;
        m_Matrix = TextureMatrix(projM, worldToLocalMatrix);
        is_dirty = true;
    }

    /// <summary>World to projector texture space: T(0.5, 0.5, 0) x projection x S(1, 1, -1) x S(0.5, 0.5, 1) x
    /// world-to-local. The flip of z turns the projector's forward (+z) into the -z GL projections look along.</summary>
    public static Matrix4x4 TextureMatrix(Matrix4x4 projection, Matrix4x4 worldToLocal) =>
        Matrix4x4.Translation(new Vector3(0.5f, 0.5f, 0f)) * projection * Matrix4x4.Scaling(new Vector3(1f, 1f, -1f))
        * Matrix4x4.Scaling(new Vector3(0.5f, 0.5f, 1f)) * worldToLocal;

    private static float AwayFromZero(float v) => MathF.Abs(v) < kSmallValue ? (v < 0f ? -kSmallValue : kSmallValue) : v;

    /// <summary>Equal when each column's difference has a squared length below 0.00001 squared.</summary>
    public static bool SameMatrix(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float tolerance = 0.00001f * 0.00001f;
        for (int c = 0; c < 4; c++)
            if ((a.GetColumn(c) - b.GetColumn(c)).LengthSquared >= tolerance) return false;
        return true;
    }

    /// <summary>The GL orthographic matrix (that of glOrtho): the box to clip space, looking along -z.</summary>
    public static Matrix4x4 GlOrtho(float left, float right, float bottom, float top, float near, float far)
    {
        var m = Matrix4x4.Identity;
        m[0, 0] = 2f / (right - left);
        m[1, 1] = 2f / (top - bottom);
        m[2, 2] = -2f / (far - near);
        m[0, 3] = -(right + left) / (right - left);
        m[1, 3] = -(top + bottom) / (top - bottom);
        m[2, 3] = -(far + near) / (far - near);
        return m;
    }

    /// <summary>The GL perspective matrix (that of gluPerspective), vertical field of view in degrees, looking along -z.</summary>
    public static Matrix4x4 GlPerspective(float fieldOfView, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfView * MathF.PI / 360f);
        var m = Matrix4x4.Zero;
        m[0, 0] = f / aspect;
        m[1, 1] = f;
        m[2, 2] = (far + near) / (near - far);
        m[2, 3] = 2f * far * near / (near - far);
        m[3, 2] = -1f;
        return m;
    }
}
