using Client.Core;
using Tavra;

namespace Client.World;

/// <summary>
/// One tween of <see cref="CMotion"/>: moves (world position, optionally on a sine arc and facing along its
/// path), scales (local scale) or turns (rotation angles, componentwise without wrap-around) one object from
/// its value at creation to a target over <see cref="duration"/> seconds, then calls back once.
/// </summary>
public sealed class MotionNode
{
    public float duration;
    public Transform? gTransform;
    public Vector3 sourceDirection;
    public Vector3 targetDirection;
    public Vector3 currentDirection;
    public float rad_height;
    public float current_rad_height;
    public float buf_time;
    public EVENT_ELEMENT? callBack;
    public object? param;
    public bool isOver;
    public bool isScale;
    public bool isEuler;
    public bool parabola;

    public MotionNode(Transform target, Vector3 targetValue, float time, bool scale, bool euler)
    {
        gTransform = target;
        targetDirection = targetValue;
        duration = time;
        isScale = scale;
        isEuler = euler;
        sourceDirection = scale ? target.LocalScale : euler ? target.EulerAngles : target.Position;
        currentDirection = sourceDirection;
    }

    /// <summary>One frame's step of <paramref name="delta"/> scaled seconds.</summary>
    public void Step(float delta)
    {
        if (isOver) return;
        Transform? target = gTransform;
        if (!target.IsAlive())
        {
            // The object went away: the tween ends here and its caller still hears of it, once.
            Finish();
            return;
        }
        float elapsed = buf_time += delta;
        if (elapsed >= duration)
        {
            End(target!);
            return;
        }
        float t = duration > 0 ? Math.Clamp(elapsed / duration, 0f, 1f) : 1f;
        Vector3 value = Vector3.LerpUnclamped(sourceDirection, targetDirection, t);
        currentDirection = value;
        if (isScale || isEuler)
        {
            Apply(target!, value);
            return;
        }
        float arc = current_rad_height = rad_height * MathF.Sin(MathF.PI * t);
        var next = new Vector3(value.X, value.Y + arc, value.Z);
        if (parabola) Face(target!, next);
        target!.Position = next;
    }

    // The last step: the exact target, then the callback (kept out of the per-frame path).
    private void End(Transform target)
    {
        currentDirection = targetDirection;
        current_rad_height = 0;
        Apply(target, targetDirection);
        Finish();
    }

    private static void Face(Transform target, Vector3 next)
    {
        Vector3 from = target.Position;
        target.Rotation = next == from ? Quaternion.Identity : Quaternion.LookAlong(next - from);
    }

    /// <summary>Lets go of the object, callback and argument without calling back.</summary>
    public void Release()
    {
        gTransform = null;
        callBack = null;
        param = null;
    }

    private void Apply(Transform target, Vector3 value)
    {
        if (isScale) target.LocalScale = value;
        else if (isEuler) target.EulerAngles = value;
        else target.Position = value;
    }

    private void Finish()
    {
        isOver = true;
        EVENT_ELEMENT? call = callBack;
        object? argument = param;
        Release();
        if (call == null) return;
        try
        {
            call(argument);
        }
        catch (Exception e)
        {
            DebugConsole.LogError("tween callback failed: " + e.Message + "\n" + e.StackTrace);
        }
    }
}
