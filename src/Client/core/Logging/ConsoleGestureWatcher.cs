using System.Collections;
using Tavra;

namespace Client.Core;

/// <summary>
/// Watches for the console's unlock gesture: the four quarters of the screen held in turn (lower
/// right, lower left, upper right, upper left) for more than 4 s each, each within 2 s of the one
/// before; then the code entry is shown. Timed on the engine's millisecond tick; a touch on a split
/// line belongs to no quarter.
/// </summary>
public sealed class ConsoleGestureWatcher : IConsoleGestureWatcher
{
    public const int HoldMs = 4000;
    public const int GapMs = 2000;
    public const string FingerMark = "deafult_finger_point";

    private enum Quarter { LowerRight, LowerLeft, UpperRight, UpperLeft }

    private readonly bool[] _pressed = new bool[4];
    private readonly bool[] _confirmed = new bool[4];
    private int _tTimeStart;

    /// <summary>The tick count of the last gesture event.</summary>
    public int t_time_start => _tTimeStart;

    /// <summary>Which quarters are confirmed, in gesture order.</summary>
    public IReadOnlyList<bool> Confirmed => _confirmed;

    public void Start(DebugConsole console)
    {
        console.GestureWatcher = this;
        console.StartRoutine(Watch());
    }

    /// <summary>Clears the eight gesture flags.</summary>
    public void state_reset()
    {
        Array.Clear(_pressed);
        Array.Clear(_confirmed);
    }

    private IEnumerator Watch()
    {
        while (true)
        {
            Step();
            yield return null;
        }
    }

    /// <summary>One frame of the watcher.</summary>
    public void Step()
    {
        if (!_confirmed[0]) WatchQuarter(Quarter.LowerRight, 0);
        else
        {
            int interval = Elapsed();
            if (!_confirmed[1]) WatchQuarter(Quarter.LowerLeft, interval);
            else if (!_confirmed[2]) WatchQuarter(Quarter.UpperRight, interval);
            else if (!_confirmed[3]) WatchQuarter(Quarter.UpperLeft, interval);
        }
        if (_confirmed[0] && _confirmed[1] && _confirmed[2] && _confirmed[3]) DebugConsole.BlEnterKey = true;
    }

    // The tick wraps at 32 bits: the unsigned difference is the time passed.
    private int Elapsed() => (int)Math.Min(int.MaxValue, unchecked((uint)(Time.TickCount - _tTimeStart)));

    private void WatchQuarter(Quarter quarter, int interval)
    {
        int q = (int)quarter;
        if (Input.TouchCount == 1 && Input.GetTouch(0).Phase == TouchPhase.Began)
        {
            if (interval > GapMs)
            {
                state_reset();
                return;
            }
            if (InQuarter(Input.GetTouch(0).Position, quarter))
            {
                _pressed[q] = true;
                _tTimeStart = Time.TickCount;
            }
        }
        if (!_pressed[q]) return;
        bool ended = Input.TouchCount == 0 || Input.GetTouch(0).Phase is TouchPhase.Ended or TouchPhase.Canceled;
        if (ended)
        {
            _pressed[q] = false;
        }
        else if (Elapsed() > HoldMs)
        {
            _tTimeStart = Time.TickCount;
            _confirmed[q] = true;
            ShowFingerMark(Input.GetTouch(0).Position);
        }
    }

    private static bool InQuarter(Vector2 p, Quarter quarter)
    {
        int midX = Application.ScreenWidth / 2, midY = Application.ScreenHeight / 2;
        if (p.X == midX || p.Y == midY) return false;
        bool right = p.X > midX, upper = p.Y > midY;
        return quarter switch
        {
            Quarter.LowerRight => right && !upper,
            Quarter.LowerLeft => !right && !upper,
            Quarter.UpperRight => right && upper,
            _ => !right && upper,
        };
    }

    // A copy of the built-in finger mark where the UI camera's ray through the touch starts.
    private static void ShowFingerMark(Vector2 screenPoint)
    {
        var camera = CRoot._root.IsAlive() ? CRoot._root!.TavraGUICamera : null;
        if (!camera.IsAlive()) return;
        var template = BuiltinResources.Load<SceneObject>(FingerMark);
        if (template == null) return;
        var origin = camera!.RayThroughScreen(screenPoint).Origin;
        var mark = ObjectCopier.Copy(template);
        mark.Transform.Position = new Vector3(origin.X, origin.Y, 0);
        mark.Transform.Rotation = Quaternion.Identity;
    }
}
