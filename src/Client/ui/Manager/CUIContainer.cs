using Client.Core;
using Client.Script;
using Tavra;

namespace Client.UI;

/// <summary>
/// A slot of a view that hosts a whole sub-view. The view's refresh root hands its depth and its
/// release down to it, and closes it with the view. (Loading a sub-view by name is not built yet; the
/// scripts attach one with <see cref="SetSubUI"/>.)
/// </summary>
public class CUIContainer : Component, IUpdateControl, IUIParent
{
    [NotInTemplate] public CRynViewBase? viewBase;
    [NotInTemplate] public SceneObject? goTarget;
    [NotInTemplate] public CRynViewBase? VBParentViewBase;
    [TemplateField] private string m_strRefreshEvent = "";
    [TemplateField] private string m_className = "";
    public EVENT_ELEMENT? evtCallBack;
    public int baseDepth;
    public string strShowUIName = "";
    public bool loadingUI;

    public virtual string refreshEvent { get => m_strRefreshEvent; set => m_strRefreshEvent = value ?? ""; }
    public virtual string className { get => m_className; set => m_className = value ?? ""; }

    /// <summary>Hosts <paramref name="go"/>; a different sub-view hosted before is released first.</summary>
    public void SetSubUI(SceneObject? go)
    {
        if (go is null) return;
        if (goTarget.IsAlive() && !ReferenceEquals(goTarget, go)) Release(true);
        goTarget = go;
        go.Transform.SetParent(Transform, false);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalScale = Vector3.One;
        strShowUIName = go.Name;
    }

    /// <summary>Tells the hosted view; a real release also forgets it (its own release pools the object).</summary>
    public virtual void Release(bool blRealRelease)
    {
        if (viewBase.IsAlive()) viewBase!.Release(blRealRelease);
        if (!blRealRelease) return;
        viewBase = null;
        goTarget = null;
        strShowUIName = "";
    }

    public virtual void InitViewBase(CRynViewBase? parentViewBase)
    {
        if (parentViewBase is null) return;
        baseDepth = parentViewBase.BaseDepth + 1;
        VBParentViewBase = parentViewBase;
    }

    protected override void OnDestroyed()
    {
        Release(true);
        base.OnDestroyed();
    }
}
