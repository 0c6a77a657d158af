namespace Tavra;

/// <summary>
/// Plays an <see cref="InputScript"/> into the frames handed to <see cref="Input.BeginFrame"/>: its fingers
/// replace the touch list, and finger 0 stands in for the mouse (position and left button), so nothing of the
/// real mouse gets through. The script starts over with each completed scene load.
/// </summary>
public sealed class InputScriptPlayer
{
    private readonly InputScript script;
    private readonly Dictionary<int, Vector2> down = new(), next = new();
    private int cursor;
    private int loadFrame;
    private Vector2 mouse;

    public InputScriptPlayer(InputScript script)
    {
        this.script = script;
        Scenes.Loaded += OnSceneLoaded;
    }

    /// <summary>Stops following scene loads.</summary>
    public void Detach() => Scenes.Loaded -= OnSceneLoaded;

    private void OnSceneLoaded(Scene scene)
    {
        loadFrame = Time.FrameCount;
        cursor = 0;
    }

    /// <summary>Writes the touches and mouse of the frame about to run into <paramref name="frame"/>.</summary>
    public void Fill(InputFrame frame) => Fill(frame, Time.FrameCount + 1 - loadFrame, Application.ScreenHeight);

    /// <summary>The same for frame <paramref name="relativeFrame"/> since the last load, on a screen <paramref name="screenHeight"/> pixels high.</summary>
    public void Fill(InputFrame frame, int relativeFrame, int screenHeight)
    {
        next.Clear();
        // Lines of frames already gone (a load came in between) are passed over.
        while (cursor < script.Points.Count && script.Points[cursor].Frame < relativeFrame) cursor++;
        while (cursor < script.Points.Count && script.Points[cursor].Frame == relativeFrame)
        {
            InputScriptPoint p = script.Points[cursor++];
            next[p.Finger] = new Vector2(p.Position.X, screenHeight - p.Position.Y);
        }
        frame.Touches.Clear();
        foreach (var (finger, position) in down)
            if (!next.ContainsKey(finger)) frame.Touches.Add(new Touch(finger, position, Vector2.Zero, TouchPhase.Ended));
        foreach (var (finger, position) in next)
        {
            if (down.TryGetValue(finger, out Vector2 before))
            {
                Vector2 delta = position - before;
                frame.Touches.Add(new Touch(finger, position, delta, delta.LengthSquared > 0 ? TouchPhase.Moved : TouchPhase.Stationary));
            }
            else frame.Touches.Add(new Touch(finger, position, Vector2.Zero, TouchPhase.Began));
        }
        frame.Touches.Sort((a, b) => a.FingerId.CompareTo(b.FingerId));
        if (next.TryGetValue(0, out Vector2 first) || down.TryGetValue(0, out first)) mouse = first;
        frame.MousePosition = mouse;
        frame.MouseHeld[0] = next.ContainsKey(0);
        frame.MouseHeld[1] = frame.MouseHeld[2] = false;
        frame.Wheel = 0;
        down.Clear();
        foreach (var (finger, position) in next) down[finger] = position;
    }
}
