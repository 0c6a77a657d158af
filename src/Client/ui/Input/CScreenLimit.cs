using Tavra;

namespace Client.UI;

/// <summary>Tests of a screen point (pixels from the lower left) against a screen rectangle; all bounds strict.</summary>
public static class CScreenLimit
{
    /// <summary>The rectangle is measured from the screen's top left corner.</summary>
    public static bool InRange(Vector3 point, float x, float y, float width, float heigth)
    {
        float fromTop = Application.ScreenHeight - point.Y;
        return x < point.X && point.X < x + width && y < fromTop && fromTop < y + heigth;
    }

    /// <summary>The rectangle is in screen coordinates, from the lower left.</summary>
    public static bool InRange(Vector3 point, Rect sRect) =>
        sRect.X < point.X && point.X < sRect.X + sRect.Width && sRect.Y < point.Y && point.Y < sRect.Y + sRect.Height;

    /// <summary>The rectangle is in fractions of the screen from the top left; its size scales by the
    /// screen's width (<paramref name="btype"/> true) or height.</summary>
    public static bool InRangeRatio(Vector3 point, Rect rect, bool btype)
    {
        float w = Application.ScreenWidth, h = Application.ScreenHeight;
        float left = rect.X * w, top = rect.Y * h, s = btype ? w : h;
        float fromTop = h - point.Y;
        return left < point.X && point.X < left + rect.Width * s && top < fromTop && fromTop < top + rect.Height * s;
    }
}
