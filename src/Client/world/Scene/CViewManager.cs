using Client.Core;
using Tavra;

namespace Client.World;

/// <summary>
/// Holds the current scene's view nodes and answers which lie under a camera's ground footprint: a
/// bounding-rectangle test, refined by the footprint's four-cornered outline when <see cref="_isUsePoly"/>.
/// The culling pass (run by the orbit camera after its step) shows the nodes in view and hides the others.
/// The footprint is cached until the camera climbs or turns; a sideways move shifts it instead.
/// </summary>
public sealed class CViewManager : Component
{
    public bool isActive = true;
    public int viewLevel = 3;
    public bool _isUsePoly;
    public float m_update_rate = 10f;
    public float m_LOD = 10f;
    public Camera? m_viewCam;
    public Transform? m_view;
    public Vector3 m_viewPos;
    public CViewPortCollider _viewPoly = new();
    public Rect _viewRect;
    public List<BaseViewObject>? m_lstViewObject = new();

    private readonly CQuadrilateral _passOutline = new();
    private readonly CullingPassNodes _passNodes = new();
    private readonly Func<Rect, bool> _outlineTest;
    private bool _passHasOutline;

    public CViewManager() => _outlineTest = rect => _passHasOutline && _isPolyCollider(_passOutline, rect);

    public static CViewManager getInstance() => CGoSingleton<CViewManager>.getInstance();

    /// <summary>The live manager, without making one.</summary>
    public static CViewManager? Current { get; private set; }

    protected override void Awake()
    {
        Current = this;
        var cam = Camera.Main ?? m_viewCam;
        if (cam is not null) RefreshFootprint(cam);
    }

    public void setActive(bool active) => isActive = active;

    public void setUpdateRate(float rate) => m_update_rate = rate;

    public void setOcclusionViewList(List<BaseViewObject>? list)
    {
        if (ReferenceEquals(list, m_lstViewObject)) return;
        if (m_lstViewObject is { Count: > 0 } old)
        {
            foreach (var node in old) node.unactive();
            old.Clear();
        }
        m_lstViewObject = list;
        _passNodes.Clear();
    }

    public void clearOcclusionViewList()
    {
        if (m_lstViewObject is null) return;
        foreach (var node in m_lstViewObject) node.unactive();
        m_lstViewObject.Clear();
        m_lstViewObject = null;
        _passNodes.Clear();
    }

    /// <summary>Appends the node; with no list held, a new list is made for it.</summary>
    public void addViewObject(BaseViewObject? node)
    {
        if (node is null) return;
        (m_lstViewObject ??= new List<BaseViewObject>()).Add(node);
    }

    public BaseViewObject? findViewObject(string name)
    {
        if (m_lstViewObject is null) return null;
        foreach (var node in m_lstViewObject)
            if (node.objectName == name) return node;
        return null;
    }

    public void removeViewObject(string name)
    {
        var node = findViewObject(name);
        if (node is null) return;
        node.unactive();
        m_lstViewObject!.Remove(node);
    }

    public void clearView()
    {
        if (m_lstViewObject is null) return;
        foreach (var node in m_lstViewObject) node.unactive();
    }

    /// <summary>The names of the nodes in view of the camera, in list order.</summary>
    public List<string> getViewObjects(Camera? camera)
    {
        var names = new List<string>();
        if (m_lstViewObject is null) return names;
        var viewRect = _calculateViewRect(camera);
        bool outline = _isUsePoly && FillOutline(camera, _passOutline);
        foreach (var node in m_lstViewObject)
            if (InView(viewRect, outline, node)) names.Add(node.objectName ?? "");
        return names;
    }

    /// <summary>The culling pass: every node in view shown, every other hidden. An update rate below 1 runs
    /// every frame.</summary>
    public void updateView()
    {
        if (!isActive || m_lstViewObject is not { Count: > 0 } list) return;
        int rate = (int)m_update_rate;
        if (rate > 1 && Time.FrameCount % rate != 0) return;
        var cam = m_viewCam.IsAlive() ? m_viewCam : Camera.Main;
        var viewRect = _calculateViewRect(cam);
        bool outline = _isUsePoly && FillOutline(cam, _passOutline);
        _passHasOutline = outline;
        int i = _passNodes.Run(list, viewRect, _isUsePoly ? _outlineTest : null);
        // Showing a node changed the list: the rest goes node by node, as the list now stands.
        for (; i < list.Count; i++)
        {
            var node = list[i];
            if (InView(viewRect, outline, node)) node.active();
            else node.unactive();
        }
    }

    private bool InView(Rect viewRect, bool outline, BaseViewObject node)
    {
        var rect = node.rect;
        if (!BaseViewObject._isRectCollider(viewRect, rect)) return false;
        if (!_isUsePoly) return true;
        // With no camera ever given there is no outline, and nothing passes the outline test.
        return outline && _isPolyCollider(_passOutline, rect);
    }

    // ---- footprint ----

    private void RefreshFootprint(Camera cam)
    {
        if (!ReferenceEquals(cam, m_viewCam))
        {
            m_viewCam = cam;
            m_view = cam.Transform;
        }
        var place = cam.Transform.Position;
        var angles = cam.Transform.EulerAngles;
        if (_viewPoly.computed && place.Y == _viewPoly.start_pos.Y && (angles - _viewPoly.euler_angles).Length < 0.00001f) return;
        float p = angles.X, f = cam.FieldOfView, h = place.Y;
        float half = f / 2f;
        float cosHalf = MathF.Cos(half * MathUtil.DegToRad);
        float a1 = MathF.Abs(90f - p - half);
        float near = a1 < 90f ? MathF.Min(h / MathF.Cos(a1 * MathUtil.DegToRad) * cosHalf, m_LOD) : m_LOD;
        float a2 = MathF.Abs(90f - p + half);
        float far = a2 < 90f ? MathF.Min(h / MathF.Cos(a2 * MathUtil.DegToRad) * cosHalf + 3f, m_LOD) : m_LOD;
        var quad = _viewPoly.camera_viewport;
        quad.left_down = cam.ViewportToWorld(new Vector3(0f, 0f, near));
        quad.right_down = cam.ViewportToWorld(new Vector3(1f, 0f, near));
        quad.right_up = cam.ViewportToWorld(new Vector3(1f, 1f, far));
        quad.left_up = cam.ViewportToWorld(new Vector3(0f, 1f, far));
        _viewPoly.start_pos = place;
        _viewPoly.euler_angles = angles;
        _viewPoly.computed = true;
        float xMin = MathF.Min(MathF.Min(quad.left_down.X, quad.right_down.X), MathF.Min(quad.left_up.X, quad.right_up.X));
        float xMax = MathF.Max(MathF.Max(quad.left_down.X, quad.right_down.X), MathF.Max(quad.left_up.X, quad.right_up.X));
        float zMin = MathF.Min(MathF.Min(quad.left_down.Z, quad.right_down.Z), MathF.Min(quad.left_up.Z, quad.right_up.Z));
        float zMax = MathF.Max(MathF.Max(quad.left_down.Z, quad.right_down.Z), MathF.Max(quad.left_up.Z, quad.right_up.Z));
        _viewRect = Rect.FromMinMax(xMin, zMin, xMax, zMax);
    }

    /// <summary>The camera's view rectangle on the ground (zero without a camera).</summary>
    public Rect _calculateViewRect(Camera? cam)
    {
        if (cam is null) return Rect.Zero;
        RefreshFootprint(cam);
        var place = cam.Transform.Position;
        m_viewPos = new Vector3(place.X, 0f, place.Z);
        var moved = _viewRect;
        moved.X += place.X - _viewPoly.start_pos.X;
        moved.Y += place.Z - _viewPoly.start_pos.Z;
        return moved;
    }

    /// <summary>The camera's view outline on the ground, or none when no camera was ever given.</summary>
    public CQuadrilateral? _calculteViewQuard(Camera? cam)
    {
        var quad = new CQuadrilateral();
        return FillOutline(cam, quad) ? quad : null;
    }

    private bool FillOutline(Camera? cam, CQuadrilateral into)
    {
        if (cam is not null) RefreshFootprint(cam);
        if (!m_view.IsAlive() || !_viewPoly.computed) return false;
        var now = cam?.Transform.Position ?? m_view!.Position;
        var shift = new Vector3(now.X - _viewPoly.start_pos.X, 0f, now.Z - _viewPoly.start_pos.Z);
        var cached = _viewPoly.camera_viewport;
        into.left_down = cached.left_down + shift;
        into.right_down = cached.right_down + shift;
        into.left_up = cached.left_up + shift;
        into.right_up = cached.right_up + shift;
        return true;
    }

    // ---- outline test ----

    /// <summary>True when the outline and the rectangle meet on the ground: a corner of the outline in the
    /// rectangle, crossing edges, or the rectangle wholly inside the outline.</summary>
    public static bool _isPolyCollider(CQuadrilateral q, Rect r)
    {
        if (InRect(q.left_up, r) || InRect(q.left_down, r) || InRect(q.right_up, r) || InRect(q.right_down, r)) return true;
        Span<Vector2> rc = [new(r.XMin, r.YMin), new(r.XMin, r.YMax), new(r.XMax, r.YMax), new(r.XMax, r.YMin)];
        Span<Vector2> qc = [Flat(q.left_up), Flat(q.left_down), Flat(q.right_down), Flat(q.right_up)];
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
                if (SegmentsCross(rc[i], rc[(i + 1) % 4], qc[j], qc[(j + 1) % 4])) return true;
        // A rectangle wholly inside the outline touches none of its edges: its centre decides.
        return InQuad(qc, r.Center);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static bool InRect(Vector3 p, Rect r) => p.X >= r.XMin && p.X <= r.XMax && p.Z >= r.YMin && p.Z <= r.YMax;

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    private static bool SegmentsCross(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        if (MathF.Max(a.X, b.X) < MathF.Min(c.X, d.X) || MathF.Max(c.X, d.X) < MathF.Min(a.X, b.X)) return false;
        if (MathF.Max(a.Y, b.Y) < MathF.Min(c.Y, d.Y) || MathF.Max(c.Y, d.Y) < MathF.Min(a.Y, b.Y)) return false;
        return MathF.Sign(Cross(a, b, c)) * MathF.Sign(Cross(a, b, d)) <= 0
            && MathF.Sign(Cross(c, d, a)) * MathF.Sign(Cross(c, d, b)) <= 0;
    }

    /// <summary>Inside a convex outline: the point on the same side of every edge.</summary>
    private static bool InQuad(ReadOnlySpan<Vector2> q, Vector2 p)
    {
        int sign = 0;
        for (int i = 0; i < 4; i++)
        {
            int s = MathF.Sign(Cross(q[i], q[(i + 1) % 4], p));
            if (s == 0) continue;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Current, this)) Current = null;
    }
}
