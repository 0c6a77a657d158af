using Client.Script;
using Tavra;

namespace Client.UI;

/// <summary>
/// The quest log: a toolkit list of entries, at most one of them unfolded. A tap unfolds an entry
/// (folding the open one) and slides the entries below it by the difference in height; a tap on the
/// open entry folds it and slides the rest back. Scripts call <see cref="Init"/> once the rows exist.
/// </summary>
public sealed class CUIQuestLog : Component, IUpdateControl
{
    private int _Cur = -1;
    private int _Pre = -1;
    private CUIQuestLogItem[] _Items = [];
    public string m_strRefreshEvent = "";
    public string m_className = "";

    public string refreshEvent { get => m_strRefreshEvent; set => m_strRefreshEvent = value ?? ""; }
    public string className { get => m_className; set => m_className = value ?? ""; }

    public int Current => _Cur;
    /// <summary>The open entry; -1 when none is.</summary>
    public int Open => _Pre;
    public IReadOnlyList<CUIQuestLogItem> Items => _Items;

    public void Init()
    {
        _Cur = _Pre = -1;
        _Items = Owner.GetAllInChildren<CUIQuestLogItem>().ToArray();
        foreach (var item in _Items) item.Init();
    }

    public void Move(Transform tran, float distance)
    {
        if (tran.IsAlive()) CUIQuestLogItem.Slide(tran, distance);
    }

    /// <summary>The tap on entry <paramref name="index"/>; an index outside the entries is refused before anything moves.</summary>
    public void OutAndBack(int index)
    {
        int n = _Items.Length;
        if (index < 0 || index >= n)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"CUIQuestLog.OutAndBack: the log has {n} entries");
        float d = _Items[index].GetHeight();
        _Items[index].DoScale();
        _Cur = index;
        if (_Pre == -1)
        {
            MoveRange(index + 1, n - 1, -d);
            _Pre = index;
            return;
        }
        int p = _Pre;
        float h = _Items[p].GetHeight();
        if (index < p)
        {
            MoveRange(index + 1, p, -d);
            MoveRange(p + 1, n - 1, h - d);
            _Items[p].PackUp();
            _Pre = index;
        }
        else if (index == p)
        {
            MoveRange(p + 1, n - 1, d);
            _Pre = -1;
        }
        else
        {
            MoveRange(p + 1, index, h);
            MoveRange(index + 1, n - 1, h - d);
            _Items[p].PackUp();
            _Pre = index;
        }
    }

    private void MoveRange(int first, int last, float distance)
    {
        for (int i = first; i <= last; i++) _Items[i].Move(distance);
    }
}
