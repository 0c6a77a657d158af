using Tavra;

namespace Client.World;

/// <summary>
/// A view node: a scene object by name and its bounds on the ground. The culling pass shows the object while
/// its ground rectangle lies under the camera's footprint and hides it otherwise. Projectors and draw units
/// use the same rectangle test for their own bounds.
/// </summary>
public sealed class BaseViewObject
{
    public string? objectName;
    public Vector3 vp_left, vp_right, vp_down, vp_up, vp_center;
    public bool doyxias = true;
    public SceneObject? _viewObject;
    private Rect _cachedRect;
    private bool _shown;

    /// <summary>Bumped by every change of a node's shown state or cached rectangle made outside the culling
    /// pass, so the pass knows when its flat copy of the nodes must be read again.</summary>
    internal static int Changes;

    /// <summary>The cached ground rectangle (an empty one is computed again on the next read).</summary>
    public Rect _viewRect
    {
        get => _cachedRect;
        set
        {
            _cachedRect = value;
            Interlocked.Increment(ref Changes);
        }
    }

    /// <summary>Whether the pass counts the node as shown; setting it alone does not show or hide the object.</summary>
    public bool _isActive
    {
        get => _shown;
        set
        {
            if (_shown == value) return;
            _shown = value;
            Interlocked.Increment(ref Changes);
        }
    }

    public bool isActive => _shown;

    public static BaseViewObject? createViewNode(SceneObject obj, IReadOnlyList<MeshRenderer>? filters, Matrix4x4 matrix)
    {
        var node = new BaseViewObject();
        return node.init(obj, filters, matrix) ? node : null;
    }

    /// <summary>Bounds from the meshes' vertices turned and scaled by each filter's placement (not moved:
    /// the points are offsets from the object's position). The matrix is not used.</summary>
    public bool init(SceneObject obj, IReadOnlyList<MeshRenderer>? filters, Matrix4x4 matrix)
    {
        if (filters is null || filters.Count == 0) return false;
        objectName = obj.Name;
        vp_center = obj.Transform.Position;
        bool first = true;
        Vector3 min = Vector3.Zero, max = Vector3.Zero;
        foreach (var filter in filters)
        {
            if (filter?.Mesh is not { } mesh) continue;
            var place = filter.Transform;
            foreach (ref readonly var vertex in mesh.Vertices)
            {
                var w = place.ToWorldVector(vertex.Position);
                if (first)
                {
                    min = max = w;
                    first = false;
                    continue;
                }
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        vp_left = new Vector3(min.X, 0, min.Z) + vp_center;
        vp_right = new Vector3(max.X, 0, max.Z) + vp_center;
        vp_down = new Vector3(0, min.Y, 0) + vp_center;
        vp_up = new Vector3(0, max.Y, 0) + vp_center;
        return true;
    }

    /// <summary>The ground rectangle, grown by the depth the bounds reach below the ground; cached once it
    /// has an area.</summary>
    public Rect rect
    {
        get
        {
            if (_cachedRect.Width == 0f || _cachedRect.Height == 0f)
            {
                float g = doyxias && vp_down.Y < 0f ? -vp_down.Y : 0f;
                _cachedRect = new Rect(vp_left.X - g / 2f, vp_left.Z - g / 2f, vp_right.X - vp_left.X + g, vp_right.Z - vp_left.Z + g);
            }
            return _cachedRect;
        }
    }

    public static bool checkIntersect(BaseViewObject a, BaseViewObject b) => _isRectCollider(a.rect, b.rect);

    /// <summary>Overlap of two rectangles, touching edges included.</summary>
    public static bool _isRectCollider(Rect a, Rect b) =>
        MathF.Abs(a.X + a.Width / 2f - (b.X + b.Width / 2f)) <= MathF.Abs(a.Width) / 2f + MathF.Abs(b.Width) / 2f
        && MathF.Abs(a.Y + a.Height / 2f - (b.Y + b.Height / 2f)) <= MathF.Abs(a.Height) / 2f + MathF.Abs(b.Height) / 2f;

    public BaseViewObject copy() => new()
    {
        objectName = objectName,
        vp_left = vp_left,
        vp_right = vp_right,
        vp_down = vp_down,
        vp_up = vp_up,
        vp_center = vp_center,
        _viewObject = _viewObject,
    };

    /// <summary>Finds the object by name or path, inactive ones included (culled objects are authored
    /// inactive), and lets a projector on it clamp its shadow texture.</summary>
    public void initViewObj()
    {
        _viewObject = string.IsNullOrEmpty(objectName) ? null : SceneObject.Find(objectName, includeInactive: true);
        if (_viewObject is not null) WorldSceneServices.ProjectorClamp?.ClampShadowTexture(_viewObject);
    }

    public void active()
    {
        if (_shown) return;
        _isActive = true;
        if (_viewObject.IsAlive()) _viewObject!.Active = true;
    }

    public void unactive()
    {
        if (!_shown) return;
        _isActive = false;
        if (_viewObject.IsAlive()) _viewObject!.Active = false;
    }

    /// <summary>The culling pass's own show or hide: the pass keeps its copy of the state itself, so this
    /// counts as no outside change.</summary>
    internal void SetShownByPass(bool shown)
    {
        _shown = shown;
        if (_viewObject.IsAlive()) _viewObject!.Active = shown;
    }

    public SceneObject? getViewObject() => _viewObject;

    /// <summary>The name without its last three characters; "" for shorter names.</summary>
    public static string getSceneName(string? name) => name is null || name.Length < 3 ? "" : name[..^3];
}
