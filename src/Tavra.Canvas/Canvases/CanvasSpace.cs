namespace Tavra.Canvas;

/// <summary>Conversions between screen pixels and the planes of canvas rectangles.</summary>
public static class CanvasSpace
{
    /// <summary>
    /// The point of <paramref name="rect"/>'s plane under a screen point, in the rect's local space.
    /// Without a camera the screen is the overlay plane (world x and y are pixels). False when the ray
    /// runs along the plane or the rect is flattened to nothing.
    /// </summary>
    public static bool ScreenToLocal(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 local)
    {
        local = default;
        if (!ScreenToWorld(rect, screenPoint, camera, out Vector3 world)) return false;
        Vector3 p = rect.ToLocalPoint(world);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>The point of the rect's plane under a screen point, in world space.</summary>
    public static bool ScreenToWorld(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 world)
    {
        world = default;
        Vector3 scale = rect.WorldScale;
        // A rectangle hidden by a zero scale covers nothing (the inverse would map every point inside it).
        if (scale.X == 0 || scale.Y == 0) return false;
        Ray ray = camera is null
            ? new Ray(new Vector3(screenPoint.X, screenPoint.Y, -10000f), new Vector3(0, 0, 1))
            : camera.RayThroughScreen(screenPoint);
        Vector3 normal = rect.Forward;
        float along = Vector3.Dot(ray.Direction, normal);
        if (MathF.Abs(along) < 1e-6f) return false;
        float t = Vector3.Dot(rect.Position - ray.Origin, normal) / along;
        world = ray.Origin + ray.Direction * t;
        return true;
    }

    /// <summary>The screen point of a world point: the point itself for an overlay, else through the camera.</summary>
    public static Vector2 WorldToScreen(Vector3 world, Camera? camera)
    {
        if (camera is null) return new Vector2(world.X, world.Y);
        Vector3 s = camera.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The rect's world corners on the screen: bottom left, top left, top right, bottom right.</summary>
    public static Rect ScreenRectOf(RectTransform rect, Camera? camera)
    {
        Vector3[] corners = rect.GetWorldCorners();
        Vector2 min = WorldToScreen(corners[0], camera), max = min;
        for (int i = 1; i < 4; i++)
        {
            Vector2 s = WorldToScreen(corners[i], camera);
            min = Vector2.Min(min, s);
            max = Vector2.Max(max, s);
        }
        return Rect.FromMinMax(min, max);
    }
}
