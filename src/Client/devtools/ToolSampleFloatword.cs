using Client.Core;
using Tavra;

namespace Client.DevTools;

/// <summary>One sample damage number of the preview tool, drifting between two GUI points (origin top
/// left, y down) on real time, whatever the game's time scale.</summary>
public sealed class ToolSampleFloatword
{
    public string text = "";
    public Vector3 souce_pos;
    public Vector3 target_pos;
    public Vector3 current_pos;
    public float buf_tick;
    public float mduration = 1f;
    public float speed = 1.5f;
    public bool mdone;

    public bool isDone => mdone;

    public void play(Vector3 startPos, Vector3 targetPos, float duation)
    {
        mdone = false;
        buf_tick = 0f;
        var r = new Vector3(EngineRandom.Range(-40f, 40f), 0f, 0f);
        souce_pos = current_pos = startPos + r;
        target_pos = targetPos + r;
        mduration = duation;
    }

    public void onUpdate()
    {
        if (mdone) return;
        buf_tick += CTimer.RealDelta * speed;
        float t = Math.Clamp(buf_tick / mduration, 0f, 1f);
        // (1 - t) * source + t * target is exact at t = 1, so the number always arrives.
        current_pos = souce_pos * (1f - t) + target_pos * t;
        if (current_pos == target_pos) mdone = true;
    }

    public void onShow() => Gui.Label(new Rect(current_pos.X, current_pos.Y, 140, 60), text);
}
