/*
 * Turns pointer drags into rotation of a target transform. Start records the target's rotation,
 * OnDrag adds to two running angles and writes them back as Euler angles, and ResetEuler, also run
 * by Release, returns to the recorded pose.
 */
using Client.Script;
using Tavra;
using Tavra.Canvas;

namespace Client.UI;

/// <summary>Lets the player turn a model by dragging: horizontal drags turn about y, vertical about x, each
/// within its limits ((0, 0) means none); a step that would leave a limit is dropped, not clamped.</summary>
public sealed class CRotation : Component, IDraggedReceiver, IUpdateControl, IScale, IUIParent
{
    public Transform? TfRotateObj;
    public float FltRotateSpeed = 10f;
    public Vector2 Vec2HorizontalLimitAngles;
    /// <summary>
    /// This default lets through only a vertical angle of exactly 1; set a real range, or (0, 0),
    /// to allow vertical turning.
    /// </summary>
    public Vector2 Vec2VerticalLimitAngles = new(1f, 1f);
    public bool BlCanRotate = true;
    private Quaternion _recorded = Quaternion.Identity;
    private Vector3 _recordedEuler;
    /// <summary>
    /// Running angles in degrees, kept here rather than read back from the transform, whose Euler
    /// angles may come back in another equivalent form.
    /// </summary>
    private float _horizontal, _vertical;
    private Vector3 _vec3OriginScale = Vector3.One;
    private string _refreshEvent = "";
    private string _className = "";

    [NotInTemplate] public string refreshEvent { get => _refreshEvent; set => _refreshEvent = value ?? ""; }
    [NotInTemplate] public string className { get => _className; set => _className = value ?? ""; }
    [NotInTemplate] public Vector3 Vec3OriginScale { get => _vec3OriginScale; set => _vec3OriginScale = value; }

    private Transform Target => TfRotateObj ?? Transform;

    protected override void Start()
    {
        _recorded = Target.LocalRotation;
        _recordedEuler = Target.LocalEulerAngles;
        ResetEuler();
    }

    public void ResetEuler()
    {
        // Before Start has run, the recorded rotation is still the identity, so a reset then
        // clears the target's rotation.
        Target.LocalRotation = _recorded;
        _horizontal = _recordedEuler.Y;
        _vertical = _recordedEuler.X;
    }

    public void OnDragged(PointerInfo pointer) => OnDrag(pointer.Delta);

    /// <summary>One drag step by the pointer's movement in pixels.</summary>
    public void OnDrag(Vector2 delta)
    {
        if (!BlCanRotate) return;
        float dt = Time.Delta;
        // At 30 degrees, a drag of 20 pixels with a 0.02 s frame and speed 10 gives 30 - 20 * 0.02
        // * 10 = 26. With limits (28, 60) that step is dropped and the angle stays 30, not 28.
        float h = _horizontal - delta.X * dt * FltRotateSpeed;
        if (NoLimit(Vec2HorizontalLimitAngles) || (h >= Vec2HorizontalLimitAngles.X && h <= Vec2HorizontalLimitAngles.Y)) _horizontal = h;
        float v = _vertical + delta.Y * dt * FltRotateSpeed;
        if (NoLimit(Vec2VerticalLimitAngles) || (v >= Vec2VerticalLimitAngles.X && v <= Vec2VerticalLimitAngles.Y)) _vertical = v;
        // Each axis is checked alone, so one can still turn while the other is at its limit; z
        // keeps its recorded value.
        Target.LocalEulerAngles = new Vector3(_vertical, _horizontal, _recordedEuler.Z);
    }

    private static bool NoLimit(Vector2 limits) => limits.X == 0f && limits.Y == 0f;

    public float HorizontalAngle => _horizontal;
    public float VerticalAngle => _vertical;

    /// <summary>
    /// Resets the pose whether or not the release is real.
    /// </summary>
    public void Release(bool blRealRease) => ResetEuler();

    public void Show() { }

    public void InitViewBase(CRynViewBase? parentViewBase) { }

    public bool SetScale(bool active) => CUITool.SetScale(active, Transform, Vec3OriginScale);

    public void HandleChangeScale() => Transform.LocalScale = Vec3OriginScale;

    public void SetActive(bool active)
    {
        // Only switches the object on; with false it stays active and just SetScale is told.
        // SetGameObjectActive is the one that can switch it off.
        if (active && !Owner.Active) Owner.Active = true;
        SetScale(active);
    }

    public void SetGameObjectActive(bool active) => Owner.Active = active;
}
