using Tavra;

namespace Client.UI;

/// <summary>A camera of a view, reachable by name.</summary>
public class CUICamera : CScaleControl
{
    private Camera? camera;

    public Camera? Camera => camera ??= Get<Camera>();
}
