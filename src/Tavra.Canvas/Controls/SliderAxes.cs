namespace Tavra.Canvas;

internal static class SliderAxes
{
    public static int Axis(SliderDirection d) => d is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    public static bool Reversed(SliderDirection d) => d is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>The fraction along the direction at a local point of <paramref name="area"/>.</summary>
    public static float FractionAt(RectTransform area, Vector2 local, SliderDirection d)
    {
        int axis = Axis(d);
        Rect r = area.Rect;
        float length = axis == 0 ? r.Width : r.Height;
        if (length <= 0) return 0;
        float f = ((axis == 0 ? local.X - r.XMin : local.Y - r.YMin) / length);
        f = Math.Clamp(f, 0f, 1f);
        return Reversed(d) ? 1 - f : f;
    }

    /// <summary>Sets the anchors of <paramref name="rect"/> to cover <paramref name="from"/> to <paramref name="to"/> along the direction.</summary>
    public static void Span(RectTransform rect, SliderDirection d, float from, float to)
    {
        int axis = Axis(d);
        if (Reversed(d)) (from, to) = (1 - to, 1 - from);
        Vector2 min = rect.AnchorMin, max = rect.AnchorMax;
        min[axis] = from;
        max[axis] = to;
        min[1 - axis] = 0;
        max[1 - axis] = 1;
        rect.AnchorMin = min;
        rect.AnchorMax = max;
    }
}
