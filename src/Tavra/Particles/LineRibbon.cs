namespace Tavra;

/// <summary>
/// Builds a line through world points as a strip facing the camera: at each point two vertices, half its
/// width to either side across the line as the camera sees it, v 0 on one side and 1 on the other, u by
/// the distance along the line. Shared by line renderers and trails.
/// </summary>
internal static class LineRibbon
{
    public static void Build(Mesh mesh, Camera camera, ReadOnlySpan<Vector3> points, ReadOnlySpan<float> widths, ReadOnlySpan<Color> colors, LineTextureMode mode)
    {
        mesh.Clear();
        int count = points.Length;
        if (count < 2)
        {
            mesh.Apply();
            return;
        }
        float total = 0;
        for (int i = 1; i < count; i++) total += Vector3.Distance(points[i - 1], points[i]);
        var eye = camera.Transform.Position;
        var viewAxis = camera.Transform.Forward;
        bool orthographic = camera.Orthographic;
        float along = 0;
        var lastSide = camera.Transform.Up;
        for (int i = 0; i < count; i++)
        {
            if (i > 0) along += Vector3.Distance(points[i - 1], points[i]);
            var tangent = points[Math.Min(i + 1, count - 1)] - points[Math.Max(i - 1, 0)];
            var toEye = orthographic ? -1 * viewAxis : eye - points[i];
            var side = Vector3.Cross(tangent, toEye);
            // A point seen straight along the line has no across: keep the last one.
            side = side.LengthSquared > 1e-12f ? side.Normalized() : lastSide;
            lastSide = side;
            float half = widths[i] * 0.5f;
            float u = mode == LineTextureMode.Tile ? along : total > 0 ? along / total : 0;
            Color32 color = colors[i];
            mesh.AddVertex(points[i] - side * half, new Vector2(u, 0), color);
            mesh.AddVertex(points[i] + side * half, new Vector2(u, 1), color);
        }
        for (int i = 0; i + 1 < count; i++)
        {
            int a = i * 2;
            mesh.AddTriangle(a, a + 1, a + 3);
            mesh.AddTriangle(a, a + 3, a + 2);
        }
        mesh.Apply();
    }
}
