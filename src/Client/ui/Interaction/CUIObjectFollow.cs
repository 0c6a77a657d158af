/*
 * Maps the reference element's position through the UI camera to viewport coordinates, and from
 * there through the object's own camera to a world position. A caller has to set BlIsFollow and
 * the three references before anything moves; Release clears only the flag. A frame counter and
 * the last seen reference position both gate the work, so most late frames end early.
 */
using Client.Core;
using Client.Script;
using Tavra;

namespace Client.UI;

/// <summary>
/// Keeps a 3D object (a model seen by a camera of its own) under a canvas element: every few late
/// frames, when the element moved, the object moves to the element's place in its camera's view.
/// </summary>
public sealed class CUIObjectFollow : Component, IUpdateControl, IUIParent, IScale
{
    [TemplateField] private string _strRefreshEvent = "";
    [TemplateField] private string _strClassName = "";
    [TemplateField] private Vector3 _vec3OriginScale = Vector3.One;
    public Camera? TargetCamera;
    public Transform? ReferenceTarget;
    public Transform? AutoAdaptTarget;
    private int _intUpdatePosTimer;
    public int IntUpdatePosInterval = 3;
    private Vector3 _vec3PreReferenceTargetPos;
    public bool BlIsFollow;

    public string refreshEvent { get => _strRefreshEvent; set => _strRefreshEvent = value ?? ""; }
    public string className { get => _strClassName; set => _strClassName = value ?? ""; }
    public Vector3 Vec3OriginScale { get => _vec3OriginScale; set => _vec3OriginScale = value; }

    public void InitViewBase(CRynViewBase? parentViewBase) { }

    public void Show() { }

    public void Release(bool blRealRelease) => BlIsFollow = false;

    public bool SetScale(bool active) => CUITool.SetScale(active, Transform, Vec3OriginScale);

    public void SetActive(bool active)
    {
        if (active && !Owner.Active) Owner.Active = true;
        SetScale(active);
    }

    public void SetGameObjectActive(bool active) => Owner.Active = active;

    public void HandleChangeScale() => Transform.LocalScale = Vec3OriginScale;

    protected override void OnLateFrame()
    {
        if (!BlIsFollow) return;
        // With an interval of 3, two late frames return here and the third goes on; 1 or less runs
        // each frame.
        if (++_intUpdatePosTimer < IntUpdatePosInterval) return;
        // Reset before the reference checks, so a missing reference is looked for again only after
        // another full interval.
        _intUpdatePosTimer = 0;
        if (!ReferenceTarget.IsAlive() || !AutoAdaptTarget.IsAlive() || !TargetCamera.IsAlive()) return;
        var reference = ReferenceTarget!.Position;
        // Only the element's own movement counts: moving either camera alone does not reposition
        // the object.
        if (reference == _vec3PreReferenceTargetPos) return;
        _vec3PreReferenceTargetPos = reference;
        var uiCamera = CRoot._root.IsAlive() ? CRoot._root!.TavraGUICamera : null;
        if (uiCamera is null) return;
        var world = TargetCamera!.ViewportToWorld(uiCamera.WorldToViewport(reference));
        // Keeps the object's own Z, so following never changes its depth.
        AutoAdaptTarget!.Position = new Vector3(world.X, world.Y, AutoAdaptTarget.Position.Z);
    }
}
