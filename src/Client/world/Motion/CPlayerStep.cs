using System.Globalization;
using System.Text;
using Client.Core;
using Client.Script;
using Tavra;

namespace Client.World;

/// <summary>
/// Turns the own player's movement into step points for the server: every 0.1 s of physics-step time while
/// the avatar moves it sends the pending points to the main script as a small Lua chunk, and every 0.1 s of
/// moving or turning it reports the avatar's position and facing. Joystick moves add the point the joystick
/// aims at; touch moves sample the path follower's next position.
/// </summary>
public sealed class CPlayerStep : IWorkService
{
    public const string PositionEvent = "MAIN_EVENT_UPDATE_OWN_POSITION";

    private static CPlayerStep? g_instance;

    public string m_strLuaEventID = "main_event_player_move";
    public bool IsActive = true;
    private readonly List<Vector3> _lstStep = [];
    public CAvatar? m_Avatar;
    public Transform? m_Transform;
    private float _joyCountDeltaTime;
    private MoveType _moveType = MoveType.None;
    private Vector3 _lstJoyPosition;
    public float _speed = 3.5f;
    public float _nextCheckPathTime = 0.1f;
    public float _checkPathTime = 0.1f;
    public float _CountTime = 0.1f;
    public float _nextCountTime = 0.1f;
    public int _sendStepCount = 3;
    public float _stepDistance;
    public float _sceneMoveSendTime = 0.03f;
    private Vector3 _lastSendPosition;
    public float _updatePosSpace = 0.1f;
    private float _upadteCount;
    private Vector3 _lastUpdatePos;
    private Vector3 _lastUpdateAngle;
    public bool _needUpdatePosition = true;
    public string format_ret_step = "local ret = {0} return ret";
    public string format_element = "x={0},y={1},z={2}";
    public string format_ret_position = "local ret = {{pos = {0}, angle = {1}}} return ret";

    private readonly StringBuilder _text = new();

    public static CPlayerStep getInstance() => g_instance ??= new CPlayerStep();

    /// <summary>Forgets the one recorder (a fresh start makes a new one).</summary>
    public static void ResetShared() => g_instance = null;

    public MoveType moveType => _moveType;

    public IReadOnlyList<Vector3> Steps => _lstStep;

    public void setAvatar(CAvatar? avatar)
    {
        if (!avatar.IsAlive())
        {
            DebugConsole.LogError("CPlayerStep.setAvatar():Avatar is Null");
            return;
        }
        m_Avatar = avatar;
        m_Transform = avatar!.Transform;
        _lstStep.Clear();
        updatePosition();
    }

    public void StartJoyMove(Vector3 point)
    {
        _moveType = MoveType.JoyMove;
        _lstJoyPosition = point;
        _needUpdatePosition = true;
    }

    public void StartTouchSceneMove(Vector3 point)
    {
        _needUpdatePosition = true;
        _moveType = MoveType.TouchScene;
    }

    public void Stop(bool sendPos)
    {
        _moveType = MoveType.None;
        if (sendPos)
        {
            if (m_Transform.IsAlive() && m_Transform!.Position != _lastSendPosition) _lstStep.Add(m_Transform.Position);
            sendPosition();
        }
        _needUpdatePosition = false;
    }

    public void SendLastPosition()
    {
        if (!m_Transform.IsAlive() || m_Transform!.Position == _lastSendPosition) return;
        _lstStep.Add(m_Transform.Position);
        sendPosition();
    }

    public void SetSpeed(float value)
    {
        _speed = value;
        _stepDistance = _checkPathTime * value / _sendStepCount;
    }

    public void clearStep() => _lstStep.Clear();

    public void release()
    {
        m_Avatar = null;
        m_Transform = null;
    }

    /// <summary>The physics-step work: position reports, then a step when one is due.</summary>
    public void onUpdate()
    {
        if (!IsActive || !_needUpdatePosition || !m_Avatar.IsAlive() || !m_Transform.IsAlive()) return;
        float step = Time.FixedStep; // it runs in the physics step
        if (m_Transform!.Position != _lastUpdatePos || ModelAngles() != _lastUpdateAngle)
        {
            _upadteCount += step;
            if (_upadteCount >= _updatePosSpace) updatePosition();
        }
        if (m_Avatar!.moveMotion.IsMoveStop) return;
        switch (_moveType)
        {
            case MoveType.TouchScene:
                _joyCountDeltaTime += step;
                if (_joyCountDeltaTime < _nextCountTime) return;
                CNavigationPath path = CNavigationPath.getInstance();
                if (path.pathPending || path.isStop) return;
                Vector3 root = m_Transform.Position;
                Vector3 direction = (path.NextPosition - root).Normalized();
                _lstStep.Add(root + direction * (path.getSpeed() * _nextCheckPathTime));
                sendPosition();
                _joyCountDeltaTime = 0;
                break;
            case MoveType.JoyMove:
                _joyCountDeltaTime += step;
                if (_joyCountDeltaTime < _nextCountTime) return;
                _joyCountDeltaTime = 0;
                _lstStep.Add(_lstJoyPosition);
                sendPosition();
                break;
        }
    }

    /// <summary>Sends the pending points as the step message ("return nil" when there are none).</summary>
    public void sendPosition()
    {
        string text;
        if (_lstStep.Count == 0) text = "return nil";
        else
        {
            _lastSendPosition = _lstStep[^1];
            _text.Clear().Append('{');
            foreach (Vector3 point in _lstStep) _text.Append(Point(point)).Append(',');
            _text.Append('}');
            text = string.Format(CultureInfo.InvariantCulture, format_ret_step, _text.ToString());
        }
        CMessageTranslator.getInstance().passToMainDirect(m_strLuaEventID, text);
        _nextCheckPathTime = _checkPathTime;
        _nextCountTime = _CountTime;
        _lstStep.Clear();
    }

    /// <summary>Reports the root's position and the model's facing to the main script.</summary>
    public void updatePosition()
    {
        _upadteCount = 0;
        _lastUpdateAngle = ModelAngles();
        Vector3 position = m_Transform.IsAlive() ? m_Transform!.Position : Vector3.Zero;
        string text = string.Format(CultureInfo.InvariantCulture, format_ret_position, Point(position), Point(_lastUpdateAngle));
        CMessageTranslator.getInstance().passToMainDirect(PositionEvent, text);
        _lastUpdatePos = position;
    }

    private Vector3 ModelAngles()
    {
        Transform? model = m_Avatar.IsAlive() ? m_Avatar!.moveMotion.m_model : null;
        return model.IsAlive() ? model!.LocalEulerAngles : Vector3.Zero;
    }

    private string Point(Vector3 p) =>
        "{" + string.Format(CultureInfo.InvariantCulture, format_element, Number(p.X), Number(p.Y), Number(p.Z)) + "}";

    /// <summary>A float in its general form with at most 7 significant digits and "." whatever the culture.</summary>
    public static string Number(float value) => value.ToString("G7", CultureInfo.InvariantCulture);
}
