namespace Tavra;

/// <summary>
/// What the input devices reported for one frame, handed to <see cref="Input.BeginFrame"/> by the window
/// backend or by a test. Positions are in pixels with the origin at the lower left.
/// </summary>
public sealed class InputFrame
{
    public HashSet<Key> KeysHeld { get; } = new();
    public Vector2 MousePosition { get; set; }
    /// <summary>Mouse buttons held: 0 left, 1 right, 2 middle.</summary>
    public bool[] MouseHeld { get; } = new bool[3];
    public float Wheel { get; set; }
    /// <summary>Characters typed this frame, in order.</summary>
    public string Typed { get; set; } = "";
    /// <summary>Touches of a touch screen; on the desktop the left button becomes touch 0 instead.</summary>
    public List<Touch> Touches { get; } = new();
}
