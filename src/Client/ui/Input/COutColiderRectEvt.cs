using Client.Script;
using Tavra;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>
/// Sits on a popup with a collider and tells the network script of a press that lands outside it
/// (outside its own collider, its children's and <see cref="expect_collider"/>). A press is tested
/// once, in the frame it goes down: the desktop's mouse is touch 0, so the two are one press.
/// </summary>
public sealed class COutColiderRectEvt : Component
{
    public string out_click_evt = "";
    public List<BoxCollider> expect_collider = new();

    private BoxCollider? _collier;
    private Camera? _camera;
    private float dist;

    protected override void Start()
    {
        _collier = Get<BoxCollider>();
        _camera = WidgetCamera.Main?.Camera;
        if (_camera is not null) dist = _camera.FarClip - _camera.NearClip;
    }

    protected override void OnFrame()
    {
        if (Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Began) Test(Input.GetTouch(0).Position);
        else if (Input.WasMousePressed(0)) Test(Input.MousePosition);
    }

    private void Test(Vector2 point)
    {
        if (_camera is null || !_camera.IsAlive()) return;
        foreach (var hit in Physics.RayCastAll(_camera.RayThroughScreen(point), dist))
            if (IsInside(hit.Collider)) return;
        CMessageTranslator.getInstance().passToNet(out_click_evt, "");
    }

    private bool IsInside(Collider collider) =>
        ReferenceEquals(collider, _collier) || collider.Transform == Transform || collider.Transform.IsUnder(Transform) || collider is BoxCollider box && expect_collider.Contains(box);
}
