using Client.Resources;
using Tavra;

namespace Client.UI;

/// <summary>The refresh root on the root object of a view, beside its <see cref="CRynViewBase"/>.</summary>
public class CRefreshView : CBaseRefresh
{
    public bool createPanel = true;

    public override void init()
    {
        base.init();
        if (viewBase is null) viewBase = Get<CRynViewBase>();
    }

    /// <summary>The collection pass over the view's tree.</summary>
    public void InitEvent() => CollectControls();

    public void removeEvent(string strUpdateEvent) => m_dicUpdate.Remove(strUpdateEvent);

    /// <summary>Tells the parents; a real release also gives the object back to the pool, shrunk to nothing.</summary>
    public override void Release(bool blRealRelease)
    {
        base.Release(blRealRelease);
        if (!blRealRelease) return;
        Owner.Name = strFileName;
        CModuleManager.getInstance()?.SourcePool?.AddChangeScale(Owner);
    }

    public void ReleaseChild()
    {
        ReleaseUIParent(true);
        Owner.Name = strFileName;
    }
}
