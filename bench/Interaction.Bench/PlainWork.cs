using Client.UI;
using Tavra;
using Tavra.Canvas;
using Tavra.Widgets;

namespace Interaction.Bench;

// The baseline: one plain component a kind, doing the same maths as the game's components and writing
// the same transforms and bar values, without their fields, cases and bookkeeping.

/// <summary>A name plate's maths: project the target, place and scale the widget.</summary>
internal sealed class PlainPlate : Component
{
    public Transform? Target;
    public Camera? Ui;
    public Camera? Main;

    protected override void OnLateFrame()
    {
        var cam = Main!.Transform;
        var p = Target!.Position;
        var v = p - cam.Position;
        if (Vector3.Dot(cam.Forward, v) < 0) Transform.Position = new Vector3(0, 0, 4000);
        else
        {
            var u = Ui!.ScreenToWorld(Main.WorldToScreen(p));
            Transform.Position = new Vector3(u.X, u.Y, 0);
        }
        float k = Math.Clamp(8 / v.Length, 0, 1);
        Transform.LocalScale = new Vector3(k, k, k);
    }
}

/// <summary>A canvas follower's maths: project the target into the parent rectangle and scale it.</summary>
internal sealed class PlainCanvasFollow : Component
{
    public Transform? Target;
    public Camera? Main;
    private float last;

    protected override void OnLateFrame()
    {
        var p = Target!.Position;
        var s = Main!.WorldToScreen(p);
        if (CanvasSpace.ScreenToLocal((RectTransform)Transform.Parent!, new Vector2(s.X, s.Y), null, out var local))
            Transform.LocalPosition = new Vector3(local.X, local.Y, 0);
        float k = Math.Clamp(8 / (p - Main.Transform.Position).Length, 0, 1);
        if (k == last) return;
        last = k;
        Transform.LocalScale = new Vector3(k, k, k);
    }
}

/// <summary>Three bars: the middle jumps, the lower trails it over a second, by hand.</summary>
internal sealed class PlainBars : Component
{
    public CUIProgressBar? Up, Middle, Down;
    private float from, to, time = 1;

    public void Hit(float value)
    {
        Middle!.SetValue(value, true);
        from = Down!.RawValue;
        to = value;
        time = 0;
    }

    protected override void OnFrame()
    {
        if (time >= 1) return;
        time += Time.Delta;
        Down!.SetValue(time >= 1 ? to : from + (to - from) * time, true);
    }
}

/// <summary>A flip-book stepped by hand over a list of frame names.</summary>
internal sealed class PlainFlipbook : Component
{
    public CImage? Image;
    public string[] Names = [];
    private float timer;
    private int index;

    protected override void OnFixedStep()
    {
        timer += Time.FixedStep;
        while (timer > 1f / 30)
        {
            timer -= 1f / 30;
            index = (index + 1) % Names.Length;
            Image!.SetSpriteName(Names[index]);
        }
    }
}

/// <summary>A hop along an axis, by hand.</summary>
internal sealed class PlainHop : Component
{
    private float elapsed;
    private bool forward = true;

    protected override void OnFrame()
    {
        elapsed += Time.UnscaledDelta;
        if (elapsed > 1.2f)
        {
            elapsed = 0;
            forward = !forward;
        }
        float t = elapsed / 1.2f;
        float value = forward ? t : 1 - t;
        Transform.LocalPosition = new Vector3(value * 300, MathF.Sin(MathF.PI * t) * 40, 0);
    }
}

/// <summary>A wheel's turn by hand: the axis eased towards its angle, the buttons kept upright.</summary>
internal sealed class PlainWheel : Component
{
    public Transform? Axis;
    public List<Transform> Buttons = new();
    public List<AlphaTween> Alphas = new();
    public List<ScaleTween> Scales = new();
    public float Target;
    private float velocity;
    private int selected = 1;

    /// <summary>One step: the angle on, the old selection shrinks and dims, the new one grows.</summary>
    public void Turn()
    {
        Target += 30;
        Play(selected, 0.5f, Vector3.One);
        selected = (selected + Buttons.Count - 1) % Buttons.Count;
        Play(selected, 1, new Vector3(1.3f, 1.3f, 1.3f));
    }

    private void Play(int i, float alpha, Vector3 scale)
    {
        Alphas[i].To = alpha;
        Alphas[i].ResetToBeginning();
        Alphas[i].PlayForward();
        Scales[i].To = scale;
        Scales[i].ResetToBeginning();
        Scales[i].PlayForward();
    }

    protected override void OnFrame()
    {
        float z = MathUtil.SmoothDampAngle(Axis!.LocalEulerAngles.Z, Target, ref velocity, 0.2f, Time.Delta);
        Axis.LocalEulerAngles = new Vector3(0, 0, z);
        foreach (var b in Buttons) b.Rotation = Quaternion.Identity;
    }
}
