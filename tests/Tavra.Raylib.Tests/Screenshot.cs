using StbImageSharp;

namespace Tavra.Raylib.Tests;

/// <summary>A PNG screenshot read back for pixel checks; y counts from the top row.</summary>
public sealed class Screenshot
{
    private readonly ImageResult image;

    public Screenshot(string path)
    {
        image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
    }

    public int Width => image.Width;
    public int Height => image.Height;

    public Color32 At(int x, int y)
    {
        int i = (y * image.Width + x) * 4;
        return new Color32(image.Data[i], image.Data[i + 1], image.Data[i + 2], image.Data[i + 3]);
    }

    /// <summary>True when the pixel is within <paramref name="tolerance"/> of the colour on each channel.</summary>
    public bool IsNear(int x, int y, Color expected, int tolerance = 3)
    {
        Color32 c = At(x, y);
        return Math.Abs(c.R - expected.R * 255) <= tolerance
            && Math.Abs(c.G - expected.G * 255) <= tolerance
            && Math.Abs(c.B - expected.B * 255) <= tolerance;
    }

    /// <summary>How many pixels of the region (x, y from the top left) are within <paramref name="tolerance"/> of the colour.</summary>
    public int CountNear(int x, int y, int width, int height, Color expected, int tolerance = 3)
    {
        int n = 0;
        for (int j = y; j < y + height; j++)
        for (int i = x; i < x + width; i++)
            if (IsNear(i, j, expected, tolerance)) n++;
        return n;
    }
}
