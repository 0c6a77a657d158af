namespace Tavra.Canvas;

/// <summary>
/// Clips the graphics under its object to its rectangle: they draw only inside it, and the pointer
/// finds them only inside it. Clips nest: a graphic under two shows in their overlap.
/// </summary>
public sealed class RectClip : Component
{
    private ClipRegion? region;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The clip as the rendering core takes it, brought up to date with the rectangle and the clips above.</summary>
    public ClipRegion Region()
    {
        region ??= new ClipRegion(RectTransform.Rect);
        region.Rect = RectTransform.Rect;
        region.LocalToWorld = Transform.LocalToWorld;
        region.Parent = Outer?.Region();
        return region;
    }

    /// <summary>The nearest enabled clip on or above <paramref name="at"/>.</summary>
    public static RectClip? Above(Transform? at)
    {
        for (Transform? t = at; t is not null; t = t.Parent)
        {
            var components = t.Owner.AllComponents;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is RectClip { IsActiveAndEnabled: true } clip) return clip;
        }
        return null;
    }

    /// <summary>The next enabled clip above this one, or null.</summary>
    public RectClip? Outer => Above(Transform.Parent);

    /// <summary>True when the screen point lies inside every clip on or above <paramref name="at"/>.</summary>
    public static bool AllowsPoint(Transform at, Vector2 screenPoint, Camera? camera)
    {
        for (RectClip? clip = Above(at); clip is not null; clip = clip.Outer)
        {
            if (!CanvasSpace.ScreenToLocal(clip.RectTransform, screenPoint, camera, out Vector2 local)) return false;
            if (!clip.RectTransform.Rect.Contains(local)) return false;
        }
        return true;
    }

    protected override void Awake()
    {
        if (Transform is not Tavra.RectTransform) Owner.Add<Tavra.RectTransform>();
    }
}
