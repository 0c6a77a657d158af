/*
 * Projects the target's position plus an offset through the main camera to screen coordinates,
 * then into the parent rectangle's local space, and writes the result as the element's local
 * position. Start caches that rectangle and takes the root's UI camera when none is set, so
 * placement waits for it. SetTarget only stores the object, and the next late frame acts on it.
 * Distance scaling comes after placement and has its own exits.
 */
using Client.Core;
using Tavra;
using Tavra.Canvas;

namespace Client.UI;

/// <summary>
/// Keeps a canvas element over a 3D object in the late frame, inside its parent's rectangle, shrunk
/// with distance past <see cref="FltBaseScale"/> while the object is on screen. Hidden by scale while
/// it has no target.
/// </summary>
public sealed class CUIFollow : Component, IScale
{
    public bool BlWrapDisScale = true;
    public float FltBaseScale = 8;
    public Vector3 Vec3Offset;
    [TemplateField] private SceneObject? _goTarget;
    [TemplateField] private Camera? _uiCamera;
    private RectTransform? _rtParentRectTran;
    private Vector3 _vec3CurScale;
    [TemplateField] private Vector3 _vec3OriginScale = Vector3.One;

    public Vector3 Vec3OriginScale { get => _vec3OriginScale; set => _vec3OriginScale = value; }

    public SceneObject? Target => _goTarget;

    public void SetTarget(SceneObject? target) => _goTarget = target;

    public bool SetScale(bool active) => CUITool.SetScale(active, Transform, Vec3OriginScale);

    public void SetActive(bool active)
    {
        if (active && !Owner.Active) Owner.Active = true;
        SetScale(active);
    }

    public void SetGameObjectActive(bool active) => Owner.Active = active;

    public void HandleChangeScale() => Transform.LocalScale = Vec3OriginScale;

    protected override void Start()
    {
        if (!_uiCamera.IsAlive() && CRoot._root.IsAlive()) _uiCamera = CRoot._root!.TavraGUICamera;
        // Read once: a later change of parent is not picked up, and a parent that is no
        // RectTransform leaves the position untouched.
        _rtParentRectTran = Transform.Parent as RectTransform;
    }

    protected override void OnLateFrame()
    {
        if (!_goTarget.IsAlive())
        {
            SetScale(false);
            return;
        }
        var main = Camera.Main;
        if (main is null) return;
        var target = _goTarget!.Transform.Position + Vec3Offset;
        var screen = main.WorldToScreen(target);
        if (_rtParentRectTran is not null && CanvasSpace.ScreenToLocal(_rtParentRectTran, new Vector2(screen.X, screen.Y), _uiCamera, out var local))
            Transform.LocalPosition = new Vector3(local.X, local.Y, 0);
        // The position is already written here, so an off-screen target still drags the element
        // along while its scale stays as it was.
        if (screen.X < 0 || screen.X > Application.ScreenWidth || screen.Y < 0 || screen.Y > Application.ScreenHeight || !BlWrapDisScale) return;
        // With a base of 8, a target 16 units away gives 0.5, and one 4 units away gives 2,
        // clamped to 1.
        float k = Math.Clamp(FltBaseScale / (target - main.Transform.Position).Length, 0, 1);
        if (k == _vec3CurScale.X) return;
        _vec3CurScale = new Vector3(k, k, k);
        Transform.LocalScale = _vec3CurScale;
    }
}
