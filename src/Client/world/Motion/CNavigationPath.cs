using Client.Core;
using Client.Script;
using Tavra;

namespace Client.World;

/// <summary>
/// Plans and walks the own player's touch-to-move path: one object under the root carrying a
/// <see cref="WalkAgent"/>. Scripts put it at the avatar and give it a destination; the agent walks the walk
/// grid while the step recorder samples its next position. On arrival it stops, has the recorder send the
/// final position and tells the main script; a couple of frames after planning it tells the network script
/// that the path can be shown.
/// </summary>
public sealed class CNavigationPath : Component, IWorkService
{
    public const float DEFAULT_REACH_OFFSET = 0.01f;
    public const string ShowPathEvent = "X_NET_EVENT_SHOW_PATH";

    public static CNavigationPath? g_instance;
    private static Scene? _instanceWorld;

    public WalkAgent? m_agent;
    public object? _param;
    public bool m_isReach = true;
    public Vector3 m_destination;
    public float m_offset = DEFAULT_REACH_OFFSET;
    public string _callBackEvent = "";
    public bool _blIsShowPath;
    public int IntDelayTimer = 2;
    public int _intCurDelayTimer;

    /// <summary>The destination as the agent accepted it (snapped to the grid, or a partial path's end).</summary>
    public Vector3 Destination => m_destination;

    public static CNavigationPath getInstance()
    {
        // A fresh engine forgets its objects without destroying them: look again.
        if (g_instance.IsAlive() && ReferenceEquals(_instanceWorld, Scenes.Kept)) return g_instance!;
        g_instance = null;
        var obj = new SceneObject(nameof(CNavigationPath));
        obj.Transform.Position = new Vector3(5, 5, 0);
        CRoot.AddChild(obj);
        if (!CRoot.RootGameObject.IsAlive()) obj.KeepAcrossSceneLoads();
        return obj.Add<CNavigationPath>();
    }

    protected override void Awake()
    {
        if (!(g_instance.IsAlive() && ReferenceEquals(_instanceWorld, Scenes.Kept)))
        {
            g_instance = this;
            _instanceWorld = Scenes.Kept;
        }
        m_agent = Owner.Add<WalkAgent>();
        m_agent.Height = 0.5f;
        m_agent.AngularSpeed = 720;
        m_agent.Acceleration = 20;
        m_agent.BaseOffset = 0;
        Owner.Active = false;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(g_instance, this)) g_instance = null;
    }

    public void setSpeed(float speed)
    {
        if (m_agent != null) m_agent.Speed = speed;
    }

    public float getSpeed() => m_agent?.Speed ?? 0f;

    public void setAcceleration(float value)
    {
        Owner.Active = true;
        if (m_agent != null) m_agent.Acceleration = value;
    }

    public void setPos(Vector3 point)
    {
        Transform.Position = point;
        m_agent?.Warp(point);
    }

    /// <summary>Puts the follower where the object stands, facing as it faces (before planning from the avatar).</summary>
    public void SetLookAtTarget(SceneObject? target)
    {
        if (!target.IsAlive()) return;
        Transform.EulerAngles = target!.Transform.EulerAngles;
        setPos(target.Transform.Position);
    }

    public Transform getTransform() => Transform;

    public void setActive(bool active) => Owner.Active = active;

    public void setDestination(Vector3 source, Vector3 destination) =>
        setDestinationCallEvent(source, destination, DEFAULT_REACH_OFFSET, "", null);

    public void setDestination(Vector3 source, Vector3 destination, float offset, object? param) =>
        setDestinationCallEvent(source, destination, offset, "", param);

    public void setDestination(Vector3 source, Vector3 destination, float offset) =>
        setDestinationCallEvent(source, destination, offset, "", "");

    /// <summary>Walks to the destination; on arrival within the tolerance the main script gets the message with the argument.</summary>
    public void setDestinationCallEvent(Vector3 source, Vector3 destination, float offset, string? callEvent, object? param)
    {
        Owner.Active = true;
        if (m_agent == null || !m_agent.SetDestination(destination)) return;
        m_destination = m_agent.Destination;
        _param = param;
        _callBackEvent = callEvent ?? "";
        m_offset = offset;
        m_isReach = false;
        _blIsShowPath = true;
    }

    public void RestartDestination()
    {
        if (!m_isReach) m_agent?.SetDestination(m_destination);
    }

    public void stop()
    {
        if (Owner.Active)
        {
            m_agent?.Stop();
            Owner.Active = false;
        }
        m_isReach = true;
        _callBackEvent = "";
        _param = null;
    }

    public IReadOnlyList<Vector3> GetPath() => m_agent?.Corners ?? [];

    public Vector3 NextPosition => m_agent?.NextPosition ?? Transform.Position;

    public bool pathPending => m_agent?.PathPending ?? false;

    public bool isStop => m_isReach;

    protected override void OnFrame()
    {
        if (m_isReach || m_agent == null) return;
        // A partial path ends short of what was asked: its end is where the walk arrives.
        m_destination = m_agent.Destination;
        Vector3 at = Transform.Position;
        if (MathF.Max(MathF.Abs(at.X - m_destination.X), MathF.Abs(at.Z - m_destination.Z)) >= m_offset) return;
        m_isReach = true;
        m_offset = DEFAULT_REACH_OFFSET;
        m_agent.Stop();
        Owner.Active = false;
        CPlayerStep.getInstance().Stop(true);
        if (_callBackEvent.Length > 0)
        {
            string message = _callBackEvent;
            object? argument = _param;
            _callBackEvent = "";
            CMessageTranslator.getInstance().passToMainDirect(message, argument);
        }
    }

    protected override void OnLateFrame()
    {
        if (!_blIsShowPath) return;
        _intCurDelayTimer++;
        if (_intCurDelayTimer < IntDelayTimer || GetPath().Count <= 1) return;
        _blIsShowPath = false;
        _intCurDelayTimer = 0;
        CMessageTranslator.getInstance().passToNet(ShowPathEvent, "");
    }
}
