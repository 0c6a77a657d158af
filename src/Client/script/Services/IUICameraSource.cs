using Tavra;

namespace Client.Script;

/// <summary>The UI toolkit's current camera, for projecting world points into the UI.</summary>
public interface IUICameraSource
{
    Camera? CurrentUICamera { get; }
}
