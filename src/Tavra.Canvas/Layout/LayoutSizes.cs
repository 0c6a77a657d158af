/*
 * Each query scans the object's components afresh and caches nothing, so a changed source counts
 * from the next call.
 */
namespace Tavra.Canvas;

/// <summary>Reads the layout sizes of an object from its enabled <see cref="ILayoutSizeSource"/> components.</summary>
public static class LayoutSizes
{
    public static float Min(SceneObject obj, RectAxis axis) =>
        Read(obj, s => axis == RectAxis.Horizontal ? s.MinWidth : s.MinHeight);

    public static float Preferred(SceneObject obj, RectAxis axis)
    {
        // The preferred size is never below the minimum.
        float preferred = Read(obj, s => axis == RectAxis.Horizontal ? s.PreferredWidth : s.PreferredHeight);
        // The two can come from different sources: a hint's minimum of 100 lifts a text's
        // preferred 60 to 100.
        return MathF.Max(preferred, Min(obj, axis));
    }

    public static float Flexible(SceneObject obj, RectAxis axis) =>
        Read(obj, s => axis == RectAxis.Horizontal ? s.FlexibleWidth : s.FlexibleHeight);

    private static float Read(SceneObject obj, Func<ILayoutSizeSource, float> value)
    {
        float best = 0;
        int bestPriority = int.MinValue;
        foreach (Component c in obj.AllComponents)
        {
            if (c is not ILayoutSizeSource source || !c.IsActiveAndEnabled) continue;
            float v = value(source);
            // Skipping before the priority is recorded lets a lower source answer: a hint of -1 at
            // priority 1 leaves a text's 120 at priority 0, but a hint of 0 wins.
            if (v < 0) continue;
            int priority = source.LayoutPriority;
            // Equal priorities take the larger value, so component order does not matter.
            if (priority > bestPriority)
            {
                best = v;
                bestPriority = priority;
            }
            else if (priority == bestPriority && v > best) best = v;
        }
        // Still 0 when no source had an opinion.
        return best;
    }
}
