namespace Tavra.Canvas;

/// <summary>Turns float colours into the byte colours vertices carry.</summary>
public static class ColorBytes
{
    public static Color32 From(Color c) => new(Channel(c.R), Channel(c.G), Channel(c.B), Channel(c.A));

    private static byte Channel(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
