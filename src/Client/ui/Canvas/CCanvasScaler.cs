using Client.Core;
using Tavra.Canvas;

namespace Client.UI;

/// <summary>The canvas scale fitter as the root object fits it to the screen's aspect when it wakes.</summary>
public class CCanvasScaler : CanvasScaleFitter, IScreenFitScaler
{
}
