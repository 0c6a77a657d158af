using Tavra;

namespace Client.UI;

/// <summary>A control shown and hidden by scale: hidden is a zero scale, shown is its original scale.</summary>
public interface IScale
{
    Vector3 Vec3OriginScale { get; set; }

    void HandleChangeScale();
}
