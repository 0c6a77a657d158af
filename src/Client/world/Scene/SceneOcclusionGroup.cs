using Tavra;

namespace Client.World;

/// <summary>Carries a scene's view nodes and hands copies of them to the view manager when the scene starts.</summary>
public sealed class SceneOcclusionGroup : Component
{
    public List<BaseViewObject> m_lstViewObject = new();

    protected override void Start()
    {
        var manager = CViewManager.getInstance();
        List<BaseViewObject>? copies = null;
        if (m_lstViewObject.Count > 0)
        {
            copies = new List<BaseViewObject>(m_lstViewObject.Count);
            foreach (var node in m_lstViewObject)
            {
                node.initViewObj();
                copies.Add(node.copy());
            }
        }
        manager.setOcclusionViewList(copies);
        manager.setActive(true);
    }
}
