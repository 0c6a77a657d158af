using Tavra;

namespace Client.Core;

/// <summary>The four-cornered ground area that the view port and the shadow camera compute and move.</summary>
public sealed class CRectPoly
{
    public Vector3 left_down;
    public Vector3 right_down;
    public Vector3 left_up;
    public Vector3 right_up;

    /// <summary>Subtracts the vector from each corner.</summary>
    public void Translate(Vector3 Vector)
    {
        left_down -= Vector;
        right_down -= Vector;
        left_up -= Vector;
        right_up -= Vector;
    }
}
