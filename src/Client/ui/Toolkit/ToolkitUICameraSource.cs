using Client.Script;
using Tavra;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>The UI camera scripts convert positions with: the toolkit's current UI camera.</summary>
public sealed class ToolkitUICameraSource : IUICameraSource
{
    public static readonly ToolkitUICameraSource Instance = new();

    public Camera? CurrentUICamera => WidgetCamera.CurrentCamera;
}
