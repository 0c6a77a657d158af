using Tavra;
using Tavra.Canvas;

namespace Client.UI;

/// <summary>The small operations the game's canvas graphics (images, raw images, invisible graphics) share.</summary>
internal static class CanvasControlTools
{
    private static readonly string[] PivotNames = Enum.GetNames<Alignment>();

    public static void SetWidth(RectTransform rect, float width) => rect.SetSizeKeepingAnchors(RectAxis.Horizontal, width);

    public static void SetHeight(RectTransform rect, float height) => rect.SetSizeKeepingAnchors(RectAxis.Vertical, height);

    /// <summary>The rectangle's size times the local scale.</summary>
    public static Vector2 ScaledSize(RectTransform rect) =>
        new(rect.Rect.Width * rect.LocalScale.X, rect.Rect.Height * rect.LocalScale.Y);

    /// <summary>Writes only the alpha, and only when it differs.</summary>
    public static void SetAlpha(CanvasGraphic graphic, float alpha)
    {
        var c = graphic.Color;
        if (c.A == alpha) return;
        graphic.Color = new Color(c.R, c.G, c.B, alpha);
    }

    /// <summary>The name of the pivot's nine-point alignment; a pivot between the nine reads as the top left.</summary>
    public static string PivotName(RectTransform rect) => PivotNames[CUITool.GetPivot(rect.Pivot)];

    /// <summary>Graphics made with the canvas system's default material draw with the UI's grey-capable
    /// material once the UI manager has loaded it.</summary>
    public static void UseUIMaterial(CanvasGraphic graphic)
    {
        if (CUITool.DEFAULT_MATERIAL is not { } material) return;
        if (!graphic.HasOwnMaterial || ReferenceEquals(graphic.Material, BuiltinShaders.UiDefaultMaterial)) graphic.Material = material;
    }
}
