namespace Tavra;

/// <summary>A routine yields this to go on at the end of the frame, after drawing and the GUI pass.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();

    private WaitEndOfFrame() { }
}
