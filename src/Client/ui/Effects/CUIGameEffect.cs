/*
 * Play swaps the slot's child effect: the old one is released, then a new one is requested by name
 * from CEfxManager, parented here, sized by efx_scale and activated. _effect holds it until
 * RemoveEffect or destruction, and the setters reach it through Effect, which yields null once the
 * object has died. IntSortingOrder stores the order and ApplySortingOrder pushes it to the
 * renderers, which has to happen again when a new effect joins the children.
 */
using Client.Effects;
using Client.Script;
using Tavra;

namespace Client.UI;

/// <summary>
/// A slot of a view that plays one named effect at a time as its child, keeping every renderer of the
/// slot and of the effect at the slot's sorting order, and able to change the effect's layer, scale and
/// render queue.
/// </summary>
public sealed class CUIGameEffect : Component, IUpdateControl, IUIParent
{
    public const int MinimumQueue = 200;

    public float efx_scale = 1f;
    public int IntSortingOrder;
    [TemplateField] private string _refreshEvent = "";
    [TemplateField] private string _className = "";
    private FXController? _effect;

    public string refreshEvent { get => _refreshEvent; set => _refreshEvent = value ?? ""; }

    public string className { get => _className; set => _className = value ?? ""; }

    /// <summary>The effect playing; none when idle.</summary>
    public FXController? Effect => _effect.IsAlive() ? _effect : null;

    protected override void Start() => ApplySortingOrder();

    public void Play(string? name)
    {
        RemoveEffect();
        var effect = CEfxManager.getInstance().createEfx(name);
        // The old effect is already gone here, so a name that yields nothing leaves the slot idle.
        if (effect is null) return;
        effect.Transform.SetParent(Transform, false);
        effect.Transform.LocalPosition = Vector3.Zero;
        effect.reSize(efx_scale);
        effect.Owner.Active = true;
        _effect = effect;
        ApplySortingOrder();
    }

    public void Stop(string? name) => RemoveEffect();

    public void SetRenderSortingOrder(int order)
    {
        IntSortingOrder = order;
        ApplySortingOrder();
    }

    public void SetEffectLayer(int layer)
    {
        if (Effect is not { } effect) return;
        SetLayer(effect.Owner, layer);
    }

    private static void SetLayer(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (var child in obj.Transform.Children) SetLayer(child.Owner, layer);
    }

    public void SetGameObjectScale(float value)
    {
        // efx_scale stays as it was, so the next Play sizes its effect by that and not by this
        // value.
        if (Effect is { } effect) effect.Transform.LocalScale = new Vector3(value, value, value);
    }

    public void ChangeRenderQueue(int queue) => UIServices.RenderQueue?.changeObjectRenderQueue(Owner, queue, MinimumQueue);

    public void Release(bool blRealRease)
    {
        // False only deactivates the effect: it stays in _effect, and Effect still returns it,
        // until Play or Stop releases it.
        if (blRealRease) RemoveEffect();
        else if (Effect is { } effect) effect.Owner.Active = false;
    }

    public void InitViewBase(CRynViewBase? parentViewBase)
    {
        // Only stores the order; the renderers receive it at Start or at the next Play.
        if (parentViewBase is not null) IntSortingOrder = parentViewBase.IntSortingOrder;
    }

    private void ApplySortingOrder()
    {
        foreach (var renderer in Owner.GetAllInChildren<Renderer>(includeInactive: true)) renderer.SortingOrder = IntSortingOrder;
    }

    private void RemoveEffect()
    {
        // The queue reset runs before the release, while the effect is still a child of the slot.
        UIServices.RenderQueue?.resetObject(Owner, true);
        if (_effect.IsAlive()) _effect!.release();
        _effect = null;
    }

    protected override void OnDestroyed() => _effect = null;
}
