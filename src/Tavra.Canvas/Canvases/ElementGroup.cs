namespace Tavra.Canvas;

/// <summary>
/// Settings shared by everything under an object: an alpha that multiplies the graphics' own, whether
/// the controls below take input, and whether the graphics below can be hit at all. Groups above
/// multiply in unless <see cref="IgnoreParentGroups"/> is set.
/// </summary>
public sealed class ElementGroup : Component
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false the controls below ignore the pointer and show their disabled look.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false the graphics below are passed over by hit tests, so what lies under them gets the pointer.</summary>
    public bool BlocksHits { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }

    /// <summary>The product of the alphas of the enabled groups from <paramref name="at"/> up.</summary>
    public static float AlphaAt(Transform at)
    {
        float a = 1f;
        for (Transform? t = at; t is not null; t = t.Parent)
        {
            // An index loop: every graphic asks each frame, and an interface's enumerator would be boxed.
            var components = t.Owner.AllComponents;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not ElementGroup { IsActiveAndEnabled: true } g) continue;
                a *= g.alpha;
                if (g.IgnoreParentGroups) return a;
            }
        }
        return a;
    }

    public static bool InteractableAt(Transform at) => AllowAt(at, g => g.Interactable);

    public static bool BlocksHitsAt(Transform at) => AllowAt(at, g => g.BlocksHits);

    private static bool AllowAt(Transform at, Func<ElementGroup, bool> allows)
    {
        for (Transform? t = at; t is not null; t = t.Parent)
        {
            foreach (Component c in t.Owner.AllComponents)
            {
                if (c is not ElementGroup { IsActiveAndEnabled: true } g) continue;
                if (!allows(g)) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }
}
