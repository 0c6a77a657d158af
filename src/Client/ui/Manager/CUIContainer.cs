using Client.Core;
using Client.Resources;
using Client.Script;
using Tavra;

namespace Client.UI;

/// <summary>
/// A slot of a view that hosts a whole sub-view, loaded by name in the background or attached by the
/// scripts. A new request replaces the old sub-view, and a late copy of a view no longer wanted goes
/// straight back to the pool. The view's refresh root hands its depth and its release down to it, and
/// closes it with the view.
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

    public const int LoadLevel = 5;

    /// <summary>Asks the source pool for the named view (bundle and source that name, tag "ui"); the
    /// callback hears once it is attached. A request for the view shown or loading does nothing.</summary>
    public void AsynLoadSubUI(string strViewName, EVENT_ELEMENT? callBack)
    {
        if (strShowUIName == strViewName) return;
        Release(true);
        evtCallBack = callBack;
        loadingUI = true;
        strShowUIName = strViewName ?? "";
        var pool = CModuleManager.getInstance()?.SourcePool;
        if (pool is null)
        {
            uiLoadCallBack(null, 0, null);
            return;
        }
        pool.GetAsync(strShowUIName, strShowUIName, "ui", uiLoadCallBack, 0, null, LoadLevel, false);
    }

    /// <summary>The load's end: attaches the copy when it is still the one wanted, else gives it back.</summary>
    public void uiLoadCallBack(object? loaded, int param1, object? param2)
    {
        loadingUI = false;
        var pool = CModuleManager.getInstance()?.SourcePool;
        if (!this.IsAlive())
        {
            if (loaded is SceneObject late) pool?.Add(late);
            return;
        }
        if (loaded is not SceneObject copy || !copy.IsAlive())
        {
            DebugConsole.LogError("LoadCallBack  file name = " + strShowUIName, 2, "", "", DebugConsole.ErrorLevel.ERROR_NO_TAVRA_ERROR_MSG);
            return;
        }
        if (copy.Name != strShowUIName)
        {
            pool?.Add(copy);
            return;
        }
        goTarget = copy;
        copy.Transform.SetParent(Transform, false);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalScale = Vector3.One;
        var callBack = evtCallBack;
        evtCallBack = null;
        callBack?.Invoke(this);
    }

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
