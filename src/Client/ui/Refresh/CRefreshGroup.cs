/*
 * A non-empty refreshEvent lets a refresh root's collection pass pick the group up, and
 * getItemByIndex then leads from it to the single items.
 */
using Client.Script;
using Tavra;

namespace Client.UI;

/// <summary>A named group of item roots, reached by index.</summary>
public class CRefreshGroup : Component, IUpdateControl
{
    public List<CRefreshItem> m_lstItem = new();
    public string m_strRefreshEvent = "";
    public string m_className = "";

    public string refreshEvent { get => m_strRefreshEvent; set => m_strRefreshEvent = value ?? ""; }
    public string className { get => m_className; set => m_className = value ?? ""; }

    /// <summary>
    /// An index outside the list, such as -1 or Count, gives null.
    /// </summary>
    public CRefreshItem? getItemByIndex(int index) => index >= 0 && index < m_lstItem.Count ? m_lstItem[index] : null;
}
