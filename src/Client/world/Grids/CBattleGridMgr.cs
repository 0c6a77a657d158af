using Client.Core;
using Client.Resources;
using Tavra;

namespace Client.World;

/// <summary>Loads battle-field assets by name and keeps the one loaded last; the instance belongs to the
/// resource layer, the manager never releases it.</summary>
public sealed class CBattleGridMgr : Component
{
    public static CBattleGridMgr? g_instance;
    private static Scene? _instanceWorld;

    [NotInTemplate] public CBattleGridField? m_currentBattleGridField;

    public static CBattleGridMgr getInstance()
    {
        if (g_instance.IsAlive() && ReferenceEquals(_instanceWorld, Scenes.Kept)) return g_instance!;
        var obj = new SceneObject(nameof(CBattleGridMgr));
        CRoot.AddChild(obj);
        if (!CRoot.RootGameObject.IsAlive()) obj.KeepAcrossSceneLoads();
        g_instance = obj.Add<CBattleGridMgr>();
        _instanceWorld = Scenes.Kept;
        return g_instance;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(g_instance, this)) g_instance = null;
    }

    /// <summary>Loads the named field unless it is the current one; a name that loads nothing keeps the current field.</summary>
    public void loadBattleGridField(string strName)
    {
        if (string.IsNullOrEmpty(strName)) return;
        if (m_currentBattleGridField.IsAlive() && m_currentBattleGridField!.Owner.Name == strName) return;
        if (CResourceManager.getInstance().load(strName) is not SceneObject loaded) return;
        m_currentBattleGridField = loaded.Get<CBattleGridField>();
    }

    public CBattleGridField? getCurrentBattleGridField() => m_currentBattleGridField.IsAlive() ? m_currentBattleGridField : null;
}
