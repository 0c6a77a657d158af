using Client.Core;
using Tavra;
using Tavra.Canvas;

namespace Client.UI;

/// <summary>Small operations and constants shared by the canvas UI's controls.</summary>
public static class CUITool
{
    public const float PIXELS_PER_UNIT = 100;
    public const int TRY_LOAD_TIMES = 100;
    public const string PRE_CLICK_EVENT = "UI_PRE_CLICK_EVENT";
    public const string DefaultMaterialPath = "mat/UI-Default-Grey";

    /// <summary>The grey UI material; loaded when the UI manager is created.</summary>
    public static Material? DEFAULT_MATERIAL;

    /// <summary>Shows (back to <paramref name="oldScale"/>, only from a zero scale) or hides (zero scale)
    /// a control, leaving its object active; true when the scale changed.</summary>
    public static bool SetScale(bool active, Transform transform, Vector3 oldScale)
    {
        if (!Application.IsPlaying) return false;
        if (active && transform.LocalScale != Vector3.Zero) return false;
        var target = active ? oldScale : Vector3.Zero;
        if (transform.LocalScale == target) return false;
        transform.LocalScale = target;
        return true;
    }

    /// <summary>Not hidden by scale anywhere up the parent chain.</summary>
    public static bool IsActive(Transform target)
    {
        var scale = target.WorldScale;
        return scale.X != 0 && scale.Y != 0;
    }

    /// <summary>Sizes a rectangle for a picture to the main canvas, keeping its anchors.</summary>
    public static void CheckFixSize(RectTransform rectTransform, FixScreenType fixScreenType, float fltPicWidth, float fltPicHeight)
    {
        var reference = Application.IsPlaying && CRoot._root.IsAlive() ? CRoot._root!.CanvasMainRectTransform : null;
        reference ??= SceneObject.FindByName("CanvasMain")?.Get<RectTransform>();
        if (reference is null) return;
        float sx = reference.Rect.Width / MathF.Max(fltPicWidth, 1), sy = reference.Rect.Height / MathF.Max(fltPicHeight, 1);
        var size = fixScreenType switch
        {
            FixScreenType.Width => new Vector2(fltPicWidth * sx, fltPicHeight * sx),
            FixScreenType.Height => new Vector2(fltPicWidth * sy, fltPicHeight * sy),
            FixScreenType.Both => new Vector2(fltPicWidth * sx, fltPicHeight * sy),
            FixScreenType.BothAndMinRatioScale => new Vector2(fltPicWidth, fltPicHeight) * MathF.Min(sx, sy),
            FixScreenType.BothAndMaxRatioScale => new Vector2(fltPicWidth, fltPicHeight) * MathF.Max(sx, sy),
            _ => Vector2.Zero,
        };
        rectTransform.SetSizeKeepingAnchors(RectAxis.Horizontal, size.X);
        rectTransform.SetSizeKeepingAnchors(RectAxis.Vertical, size.Y);
    }

    public static int GetPivot(Vector2 pivot) => (pivot.X, pivot.Y) switch
    {
        (0, 1) => 0,
        (0.5f, 1) => 1,
        (1, 1) => 2,
        (0, 0.5f) => 3,
        (0.5f, 0.5f) => 4,
        (1, 0.5f) => 5,
        (0, 0) => 6,
        (0.5f, 0) => 7,
        (1, 0) => 8,
        _ => 0,
    };

    public static bool IsPointerOverUIObject(Vector2 screenPosition) => CanvasEventSystem.IsOverCanvas(screenPosition);

    /// <summary>Clamps a content position to its scroll range: before the start snaps to 0, past the
    /// end to the end. <paramref name="positive"/> 1 is the normal direction, any other value reverse.</summary>
    public static float HandleScrollRectBorder(RectAxis axis, CanvasScrollView scrollRect, float curPos, float positive)
    {
        var viewport = scrollRect.Viewport;
        var content = scrollRect.Content;
        if (viewport is null || content is null) return curPos;
        bool horizontal = axis == RectAxis.Horizontal;
        float v = horizontal ? viewport.Rect.Width : viewport.Rect.Height;
        float c = horizontal ? content.Rect.Width : content.Rect.Height;
        if (v >= c) return 0;
        bool beforeStart = horizontal == (positive == 1) ? curPos >= 0 : curPos <= 0;
        if (beforeStart) return 0;
        if (MathF.Abs(curPos) + v > c) return (horizontal ? -(c - v) : c - v) * positive;
        return curPos;
    }

    public static Sprite? GetSpriteByName(string spriteName) => null;
}
