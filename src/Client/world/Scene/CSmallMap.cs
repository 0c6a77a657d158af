using Client.Core;
using Client.Resources;
using Client.Script;
using Client.UI;
using Tavra;
using Tavra.Canvas;
using Tavra.Widgets;

namespace Client.World;

/// <summary>
/// The control behind the map screen: a picture of the scene on which the own marker moves, icons mark
/// places and dots show the path the player walks; a tap on the picture goes back to a world point. World
/// points reach the picture through the small-map projection camera (<see cref="CCamera"/>): the picture is
/// what that camera sees, scaled to the screen's height and centred across. A map point (x, y) is a local
/// position under this control, (0, 0) its lower left and <see cref="mapSize"/> its upper right.
/// </summary>
public sealed class CSmallMap : Component, IUpdateControl, IUIEvent, IUIParent
{
    public const string NetSend = "NET";
    public const float TapReach = 100000f;

    public CButton? btnCheck;
    public Vector2 mapSize;
    public string strCallEvent = "";
    public SceneObject? _goCheckTarget;
    public SceneObject? _ownPlayer;
    public SceneObject? _pathPoint;
    public float _pointDistance = 20f;
    public float _limitPointDistance = 5f;
    public float _removeDistance = 10f;
    public string m_strRefreshEvent = "";
    public string m_className = "";

    [NotInTemplate] public List<CRefreshItem?> lstPoint = new();
    [NotInTemplate] public List<SceneObject> _lstPathPoint = new();
    [NotInTemplate] public int _showIndex;
    [NotInTemplate] public int _checkPointIndex = -1;
    [NotInTemplate] public CNavigationPath? _navigationPath;
    [NotInTemplate] public Transform? _navigationPathTransform;
    [NotInTemplate] public Vector2 _endPos;
    [NotInTemplate] public Camera? uiCamera;
    [NotInTemplate] public IWidgetEventRoot? m_baseRefresh;
    // Where each path marker was put, by index: the consuming scan reads these rather than the transforms.
    private readonly List<Vector2> _pathPointAt = new();

    public string refreshEvent { get => m_strRefreshEvent; set => m_strRefreshEvent = value ?? ""; }
    public string className { get => m_className; set => m_className = value ?? ""; }

    protected override void Awake()
    {
        _navigationPath = CNavigationPath.getInstance();
        _navigationPathTransform = _navigationPath.Transform;
        uiCamera = CRoot._root?.TavraGUICamera;
    }

    protected override void Start() => InitSmallMap();

    /// <summary>Listens to the map's button; every call adds one more listener.</summary>
    public void InitSmallMap()
    {
        if (btnCheck.IsAlive()) btnCheck!.AddClickListener(btnClickCall);
    }

    public void setBaseRefresh(IWidgetEventRoot? baseRefresh) => m_baseRefresh = baseRefresh;

    public void recoverObject() => m_baseRefresh = null;

    // ---- conversions ----

    private static float ScreenWidth => Application.ScreenWidth;
    private static float ScreenHeight => Application.ScreenHeight;
    private float PixelsPerUnit => mapSize.Y != 0f ? ScreenHeight / mapSize.Y : 0f;

    /// <summary>Screen point to map point: ((x − m) / k, y / k), k pixels a map unit, m the side margin.</summary>
    public Vector3 ChangeCameraToMapUI(Vector3 p)
    {
        float k = PixelsPerUnit;
        if (k == 0f) return Vector3.Zero;
        return new Vector3((p.X + (ScreenWidth - k * mapSize.X) * -0.5f) / k, p.Y / k, p.Z);
    }

    /// <summary>Map point to screen point: (k·x + m, k·y, z).</summary>
    public Vector3 ChangeMapUIToCamera(Vector3 q)
    {
        float k = PixelsPerUnit;
        float m = (ScreenWidth - k * mapSize.X) * 0.5f;
        return new Vector3(k * q.X + m, k * q.Y, q.Z);
    }

    public Vector3 ChangeWorldPointToViewPoint(Vector3 w) => ChangeCameraToMapUI(CCamera.GetInstance().WorldToScreenPoint(w));

    public void SetItemPosition(SceneObject? go, Vector3 w)
    {
        if (!go.IsAlive()) return;
        var p = ChangeWorldPointToViewPoint(w);
        go!.Transform.LocalPosition = new Vector3(p.X, p.Y, 0f);
    }

    public static float getPointDistance(Vector2 a, Vector2 b) => MathF.Max(MathF.Abs(a.X - b.X), MathF.Abs(a.Y - b.Y));

    public bool isReachPoint(Vector2 own, Vector2 check) => MathF.Abs(check.X - own.X) + MathF.Abs(check.Y - own.Y) < _removeDistance;

    public void SetCameraData(Vector3 vecPosition, Quaternion vecRotation, float cameraSize) =>
        CCamera.GetInstance().SetCameraData(vecPosition, vecRotation, cameraSize);

    // ---- own marker and path ----

    protected override void OnFrame()
    {
        updateOwnPlayerPosition();
        if (_checkPointIndex != -1 && _navigationPath.IsAlive() && !_navigationPath!.isStop) updatePath();
    }

    /// <summary>The own marker goes to the map point of the navigation object.</summary>
    public void updateOwnPlayerPosition()
    {
        if (!_ownPlayer.IsAlive() || !_navigationPathTransform.IsAlive()) return;
        var p = ChangeWorldPointToViewPoint(_navigationPathTransform!.Position);
        _ownPlayer!.Transform.LocalPosition = new Vector3(p.X, p.Y, 0f);
    }

    /// <summary>Dots along the navigation's current path: from the own marker (the first corner without one)
    /// through every corner; markers are reused by index and only made when a path needs more than any before.</summary>
    public void DrawPath()
    {
        ClearPath();
        updateOwnPlayerPosition();
        if (!_navigationPath.IsAlive()) return;
        var corners = _navigationPath!.GetPath();
        if (corners.Count == 0) return;
        _showIndex = 0;
        var previous = MapPoint(corners[0]);
        if (_ownPlayer.IsAlive())
        {
            var own = _ownPlayer!.Transform.LocalPosition;
            drawTwoPoint(new Vector2(own.X, own.Y), previous);
        }
        for (int i = 1; i < corners.Count; i++)
        {
            var next = MapPoint(corners[i]);
            drawTwoPoint(previous, next);
            previous = next;
        }
        _endPos = previous;
        _checkPointIndex = 0;
    }

    private Vector2 MapPoint(Vector3 world)
    {
        var p = ChangeWorldPointToViewPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Markers every spacing from a (not at b), and one at b when it lies farther than the limit from
    /// the last one placed.</summary>
    public void drawTwoPoint(Vector2 a, Vector2 b)
    {
        var line = b - a;
        float length = line.Length;
        int n = _pointDistance > 0f ? (int)MathF.Floor(length / _pointDistance) : 0;
        var step = length > 0f ? line / length * _pointDistance : Vector2.Zero;
        var last = a;
        for (int i = 0; i < n; i++)
        {
            last = a + step * i;
            Place(getOnePoint(), last);
        }
        if (getPointDistance(last, b) > _limitPointDistance) Place(getOnePoint(), b);
    }

    private void Place(SceneObject? marker, Vector2 at)
    {
        if (marker is null) return;
        marker.Transform.LocalPosition = new Vector3(at.X, at.Y, 0f);
        _pathPointAt[_showIndex - 1] = at;
    }

    /// <summary>The next path marker: a hidden one of an earlier path, else a new copy of the template.</summary>
    public SceneObject? getOnePoint()
    {
        SceneObject? marker;
        if (_showIndex < _lstPathPoint.Count) marker = _lstPathPoint[_showIndex];
        else
        {
            if (!_pathPoint.IsAlive()) return null;
            marker = ObjectCopier.Copy(_pathPoint!, Transform);
            marker.Transform.LocalScale = Vector3.One;
            // Right after the template (and the copies before): markers authored after it, the own one among
            // them, draw over the path.
            if (ReferenceEquals(_pathPoint!.Transform.Parent, Transform))
                marker.Transform.SiblingIndex = _pathPoint.Transform.SiblingIndex + 1 + _lstPathPoint.Count;
            _lstPathPoint.Add(marker);
            _pathPointAt.Add(default);
        }
        if (!marker.Active) marker.Active = true;
        _showIndex++;
        return marker;
    }

    /// <summary>Hides every path marker; no path is drawn.</summary>
    public void ClearPath()
    {
        foreach (var marker in _lstPathPoint)
            if (marker.IsAlive() && marker.Active) marker.Active = false;
        _checkPointIndex = -1;
    }

    /// <summary>The own marker consumes the path markers it reaches, in order; reaching the one at the path's
    /// end finishes the path. Only the markers of the current path are scanned.</summary>
    public void updatePath()
    {
        if (_checkPointIndex < 0 || !_ownPlayer.IsAlive()) return;
        var ownAt = _ownPlayer!.Transform.LocalPosition;
        var own = new Vector2(ownAt.X, ownAt.Y);
        var points = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pathPointAt);
        int end = Math.Min(_showIndex, points.Length);
        float reach = _removeDistance;
        var endPos = _endPos;
        int reached = -1;
        for (int i = _checkPointIndex; i < end; i++)
        {
            var point = points[i];
            // The reach test of isReachPoint, inlined for the scan.
            if (MathF.Abs(point.X - own.X) + MathF.Abs(point.Y - own.Y) < reach)
            {
                reached = i;
                break;
            }
            if (Same(point, endPos)) break;
        }
        if (reached < 0) return;
        for (int i = _checkPointIndex; i <= reached; i++)
            if (_lstPathPoint[i].Active) _lstPathPoint[i].Active = false;
        _checkPointIndex = Same(_pathPointAt[reached], _endPos) ? -1 : reached;
    }

    // The path's end is found by its exact place: the end marker was put there from the same value.
    private static bool Same(Vector2 a, Vector2 b) => a.X == b.X && a.Y == b.Y;

    // ---- icons ----

    /// <summary>An icon loaded by name, under the map at its origin; none when the asset loads nothing or is no
    /// item (then the copy goes straight back to the pool).</summary>
    public CRefreshItem? getItem(string strFileName)
    {
        if (string.IsNullOrEmpty(strFileName) || CResourceManager.getInstance().load(strFileName) is not SceneObject obj) return null;
        var item = obj.Get<CRefreshItem>();
        if (item is null)
        {
            CResourceManager.getInstance().recoverObject(obj);
            return null;
        }
        if (m_baseRefresh is CBaseRefresh binding)
        {
            item.strViewName = binding.strViewName;
            item.InitViewBase(binding.viewBase);
        }
        obj.Transform.SetParent(Transform, false);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalScale = Vector3.One;
        return item;
    }

    public CRefreshItem? AddItem(string strFileName, Vector3 vecWorldPoint)
    {
        var item = getItem(strFileName);
        if (item is null) return null;
        lstPoint.Add(item);
        SetItemPosition(item.Owner, vecWorldPoint);
        return item;
    }

    /// <summary>Releases one icon back to the pool; later icons move down one place. An index off the list does nothing.</summary>
    public void DelItem(int index)
    {
        if (index < 0 || index >= lstPoint.Count) return;
        var item = lstPoint[index];
        if (item.IsAlive()) item!.Release(true);
        lstPoint.RemoveAt(index);
    }

    public void ClearItems()
    {
        foreach (var item in lstPoint)
            if (item.IsAlive()) item!.Release(true);
        lstPoint.Clear();
    }

    public void Release(bool blRealRease)
    {
        ClearItems();
        ClearPath();
    }

    public void InitViewBase(CRynViewBase? parentViewBase)
    {
        foreach (var item in lstPoint)
            if (item.IsAlive()) item!.InitViewBase(parentViewBase);
    }

    // ---- taps ----

    // The camera the map's own canvas is seen through: none for an overlay canvas; the root's UI camera when
    // the map sits on no canvas.
    private Camera? TapCamera
    {
        get
        {
            var canvas = Owner.GetInParents<CanvasRoot>();
            return canvas is not null ? canvas.EventCamera : uiCamera;
        }
    }

    private bool LastPressOnMap(out Vector2 local)
    {
        local = default;
        if (!btnCheck.IsAlive() || btnCheck!.TargetGraphic is not { } graphic || !graphic.IsAlive() || btnCheck.PELastClickDownPEData is not { } press)
            return false;
        return CanvasSpace.ScreenToLocal(graphic.RectTransform, press.Position, TapCamera, out local);
    }

    /// <summary>The tap: its point on the map goes to the script as the parameter of <see cref="strCallEvent"/>.</summary>
    public void btnClickCall()
    {
        if (string.IsNullOrEmpty(strCallEvent) || m_baseRefresh is null || !LastPressOnMap(out var local)) return;
        m_baseRefresh.SendEvent(strCallEvent, btnCheck!.TargetGraphic!.Transform, local, 0, NetSend, 0);
    }

    /// <summary>The world point under the last tap: the map point back to the projection camera's screen and a
    /// ray from there; (0, 0, 0) without a tap marker or when the ray meets nothing.</summary>
    public Vector3 GetLastClickPos()
    {
        if (!_goCheckTarget.IsAlive()) return Vector3.Zero;
        if (btnCheck.IsAlive() && !ReferenceEquals(_goCheckTarget!.Transform.Parent, btnCheck!.Transform))
            _goCheckTarget.Transform.SetParent(btnCheck.Transform, false);
        if (!LastPressOnMap(out var local)) return Vector3.Zero;
        var screen = ChangeMapUIToCamera(new Vector3(local.X, local.Y, 0f));
        if (CCamera.GetInstance().camera is not { } camera) return Vector3.Zero;
        var ray = camera.RayThroughScreen(new Vector2(screen.X, screen.Y));
        return Physics.RayCast(ray, out var hit, TapReach, Layers.Everything) ? hit.Point : Vector3.Zero;
    }
}
