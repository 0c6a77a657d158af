using Tavra;

namespace Client.UI;

/// <summary>A control told the ratio by which its screen is scaled, to scale itself to fit.</summary>
public interface ISizeRatio
{
    void SetScaleRatio(Vector2 ratio);
}
