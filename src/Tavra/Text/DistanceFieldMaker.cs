namespace Tavra;

/// <summary>
/// Signed distance fields from coverage bitmaps: an exact Euclidean distance transform (two passes of the
/// lower-envelope method) to the nearest inside and outside pixel, mapped to 0..255 with 128 on the outline.
/// </summary>
internal static class DistanceFieldMaker
{
    private const float Far = 1e20f;

    public static byte[] FromCoverage(byte[] coverage, int width, int height, int spread)
    {
        int n = width * height;
        var toInside = new float[n];
        var toOutside = new float[n];
        for (int i = 0; i < n; i++)
        {
            bool inside = coverage[i] >= 128;
            toInside[i] = inside ? 0 : Far;
            toOutside[i] = inside ? Far : 0;
        }
        var f = new float[Math.Max(width, height)];
        var d = new float[f.Length];
        var v = new int[f.Length];
        var z = new float[f.Length + 1];
        Transform2D(toInside, width, height, f, d, v, z);
        Transform2D(toOutside, width, height, f, d, v, z);
        var result = new byte[n];
        for (int i = 0; i < n; i++)
        {
            // Half a pixel either way puts the outline between the last inside and the first outside pixel;
            // partial coverage moves it within the pixel.
            float offset = (coverage[i] - 127.5f) / 255f;
            float signed = toOutside[i] > 0 ? MathF.Sqrt(toOutside[i]) - 0.5f : 0.5f - MathF.Sqrt(toInside[i]);
            signed = coverage[i] is > 0 and < 255 ? offset : signed;
            float value = 0.5f + signed / (2f * spread);
            result[i] = (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);
        }
        return result;
    }

    private static void Transform2D(float[] grid, int width, int height, float[] f, float[] d, int[] v, float[] z)
    {
        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++) f[y] = grid[y * width + x];
            Transform1D(f, height, d, v, z);
            for (int y = 0; y < height; y++) grid[y * width + x] = d[y];
        }
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++) f[x] = grid[y * width + x];
            Transform1D(f, width, d, v, z);
            for (int x = 0; x < width; x++) grid[y * width + x] = d[x];
        }
    }

    /// <summary>Squared distance transform of one row: d[q] = min over p of (q - p)^2 + f[p].</summary>
    private static void Transform1D(float[] f, int n, float[] d, int[] v, float[] z)
    {
        int k = 0;
        v[0] = 0;
        z[0] = -Far;
        z[1] = Far;
        for (int q = 1; q < n; q++)
        {
            float s = ((f[q] + q * q) - (f[v[k]] + v[k] * v[k])) / (2f * q - 2f * v[k]);
            while (s <= z[k])
            {
                k--;
                s = ((f[q] + q * q) - (f[v[k]] + v[k] * v[k])) / (2f * q - 2f * v[k]);
            }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = Far;
        }
        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            d[q] = (q - v[k]) * (q - v[k]) + f[v[k]];
        }
    }
}
