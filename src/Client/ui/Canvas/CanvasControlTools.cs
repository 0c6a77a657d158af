using Client.Resources;
using Tavra;
using Tavra.Canvas;

namespace Client.UI;

/// <summary>The small operations the game's canvas controls (images, raw images, texts, invisible graphics) share.</summary>
internal static class CanvasControlTools
{
    private static readonly string[] PivotNames = Enum.GetNames<Alignment>();

    public static void SetWidth(RectTransform rect, float width) => rect.SetSizeKeepingAnchors(RectAxis.Horizontal, width);

    public static void SetHeight(RectTransform rect, float height) => rect.SetSizeKeepingAnchors(RectAxis.Vertical, height);

    /// <summary>The rectangle's size times the local scale.</summary>
    public static Vector2 ScaledSize(RectTransform rect) =>
        new(rect.Rect.Width * rect.LocalScale.X, rect.Rect.Height * rect.LocalScale.Y);

    /// <summary>Gives the object a rectangle under <paramref name="parent"/> that fills it, at scale one.</summary>
    public static RectTransform Stretched(Transform parent, SceneObject obj)
    {
        var rect = obj.Add<RectTransform>();
        rect.SetParent(parent, false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        rect.LocalScale = Vector3.One;
        return rect;
    }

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

    /// <summary>Hides by zero scale or shows the original scale again; tells <paramref name="sizeChange"/>
    /// the rectangle when the scale changed.</summary>
    public static bool SetScale(CanvasGraphic graphic, bool active, Vector3 originScale, EVENT_SIZE? sizeChange)
    {
        if (!CUITool.SetScale(active, graphic.Transform, originScale)) return false;
        sizeChange?.Invoke(graphic.RectTransform.Rect);
        return true;
    }

    /// <summary>One frame of waiting for a source of a bundle: asks the counter to load it while no load
    /// of it is on its way, and says false once it is there or the tries are used up.</summary>
    public static bool KeepWaitingForSource(CSourceCounter counter, string bundleName, string sourceName, string tag, Type? type, ref int tries)
    {
        if (counter.CheckSource(sourceName) || tries >= CUITool.TRY_LOAD_TIMES) return false;
        if (!counter.CheckReadyLoad(sourceName)) counter.GetAsync(bundleName, sourceName, tag, type, null, 0, null, 4);
        tries++;
        return true;
    }

    /// <summary>Shows or hides a control logically: hidden stops a load and scales to zero; shown
    /// activates the object or shows (or loads) its picture, and a load under way shows it when it ends.</summary>
    public static void SetActive(ILoadingGraphic graphic, ref bool blActive, bool active)
    {
        var owner = graphic.Owner;
        if ((blActive && owner.Active) == active) return;
        blActive = active;
        if (active)
        {
            if (!owner.Active) owner.Active = true;
            else if (owner.ActiveInTree && !graphic.IsLoading) graphic.ShowPicture();
            if (graphic.IsLoading) return;
        }
        else graphic.StopLoad();
        graphic.SetScale(active);
    }
}
