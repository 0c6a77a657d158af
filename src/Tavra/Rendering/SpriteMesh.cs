namespace Tavra;

/// <summary>Builds the quads of a sprite into a mesh: one quad, or nine for a sliced sprite.</summary>
public static class SpriteMesh
{
    /// <summary>
    /// Appends the sprite's quads in local space: <paramref name="size"/> in world units with the sprite's
    /// pivot at the origin; flips mirror the picture about the pivot. Sliced sprites keep their borders at
    /// their natural size (shrunk evenly when the size is smaller than the two borders).
    /// </summary>
    public static void Append(Mesh mesh, Sprite sprite, Vector2 size, Color32 color, bool sliced, bool flipX = false, bool flipY = false)
    {
        Rect uv = sprite.Uv;
        Vector2 pivot = sprite.Pivot;
        if (flipX) pivot.X = 1 - pivot.X;
        if (flipY) pivot.Y = 1 - pivot.Y;
        float x0 = -pivot.X * size.X, y0 = -pivot.Y * size.Y;
        float x3 = x0 + size.X, y3 = y0 + size.Y;
        float u0 = uv.XMin, u3 = uv.XMax, v0 = uv.YMin, v3 = uv.YMax;
        if (!sliced || !sprite.HasBorder)
        {
            Quad(mesh, x0, y0, x3, y3, Flip(u0, u0, u3, flipX), Flip(v0, v0, v3, flipY), Flip(u3, u0, u3, flipX), Flip(v3, v0, v3, flipY), color);
            return;
        }
        Vector4 border = sprite.Border;
        float ppu = sprite.PixelsPerUnit;
        float left = border.X / ppu, bottom = border.Y / ppu, right = border.Z / ppu, top = border.W / ppu;
        float sx = left + right > size.X && left + right > 0 ? size.X / (left + right) : 1;
        float sy = bottom + top > size.Y && bottom + top > 0 ? size.Y / (bottom + top) : 1;
        if (flipX) (left, right) = (right, left);
        if (flipY) (bottom, top) = (top, bottom);
        Span<float> xs = [x0, x0 + left * sx, x3 - right * sx, x3];
        Span<float> ys = [y0, y0 + bottom * sy, y3 - top * sy, y3];
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        Span<float> us = [u0, u0 + border.X / tw, u3 - border.Z / tw, u3];
        Span<float> vs = [v0, v0 + border.Y / th, v3 - border.W / th, v3];
        if (flipX) { us.Reverse(); }
        if (flipY) { vs.Reverse(); }
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            if (xs[col + 1] <= xs[col] || ys[row + 1] <= ys[row]) continue;
            Quad(mesh, xs[col], ys[row], xs[col + 1], ys[row + 1], us[col], vs[row], us[col + 1], vs[row + 1], color);
        }
    }

    private static float Flip(float u, float min, float max, bool flip) => flip ? min + max - u : u;

    private static void Quad(Mesh mesh, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color32 color) =>
        mesh.AddQuad(
            new Vertex(new Vector3(x0, y0, 0), new Vector2(u0, v0), color),
            new Vertex(new Vector3(x0, y1, 0), new Vector2(u0, v1), color),
            new Vertex(new Vector3(x1, y1, 0), new Vector2(u1, v1), color),
            new Vertex(new Vector3(x1, y0, 0), new Vector2(u1, v0), color));
}
