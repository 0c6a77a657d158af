using Client.Script;
using Tavra;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>
/// One entry of the quest log: a heading (its toolkit sprite) whose rows, taken from the grid that
/// produced them, hang under <see cref="SubParent"/>, folded and unfolded by a scale tween there; the
/// entry itself slides by a position tween.
/// </summary>
public sealed class CUIQuestLogItem : Component, IUpdateControl
{
    public Transform? SubParent;
    private ScaleTween? _TweScale;
    private PositionTween? _TwePosition;
    private readonly List<CRefreshItem> _Items = new();
    public CRynGrid? monGrid;
    private float _GridHeight;
    public string m_strRefreshEvent = "";
    public string m_className = "";

    public string refreshEvent { get => m_strRefreshEvent; set => m_strRefreshEvent = value ?? ""; }
    public string className { get => m_className; set => m_className = value ?? ""; }

    public IReadOnlyList<CRefreshItem> Rows => _Items;

    /// <summary>Takes the grid's rows under <see cref="SubParent"/>, one row pitch apart downwards.</summary>
    public void Init()
    {
        _TweScale = SubParent.IsAlive() ? SubParent!.Owner.Get<ScaleTween>() : null;
        _TwePosition = Get<PositionTween>();
        _Items.Clear();
        if (!monGrid.IsAlive()) return;
        var grid = monGrid!.Transform;
        for (int i = 0; i < grid.ChildCount; i++)
            if (grid.GetChild(i).Owner.Get<CRefreshItem>() is { } row) _Items.Add(row);
        // The heading is a toolkit sprite; a heading of another widget kind (a plain texture) gives its height too.
        Widget? heading = Get<WidgetSprite>() ?? Get<Widget>();
        int h = heading?.Height ?? 0;
        float p = monGrid.itemHeight;
        _GridHeight = p;
        if (!SubParent.IsAlive()) return;
        SubParent!.LocalPosition = new Vector3(0, -h / 2, 0);
        for (int i = 0; i < _Items.Count; i++)
        {
            var row = _Items[i].Transform;
            row.SetParent(SubParent, false);
            row.LocalScale = Vector3.One;
            row.LocalPosition = new Vector3(0, -p / 2 - p * i, 0);
        }
    }

    public float GetHeight() => _GridHeight * _Items.Count;

    /// <summary>Folds the rows when unfolded, unfolds them when folded.</summary>
    public void DoScale()
    {
        if (_TweScale is null || !SubParent.IsAlive()) return;
        if (SubParent!.LocalScale.Y != 0) _TweScale.PlayBackward();
        else _TweScale.PlayForward();
    }

    public void PackUp()
    {
        if (_TweScale is not null && SubParent.IsAlive() && SubParent!.LocalScale.Y != 0) _TweScale.PlayBackward();
    }

    public void Move(float distance) => Slide(Transform, distance);

    /// <summary>Slides a transform with a toolkit position tween by a vertical distance from where it is now.</summary>
    internal static void Slide(Transform transform, float distance)
    {
        var tween = transform.Owner.Get<PositionTween>();
        if (tween is null) return;
        tween.resetTweener();
        tween.From = transform.LocalPosition;
        tween.To = transform.LocalPosition + new Vector3(0, distance, 0);
        tween.PlayForward();
    }
}
