using Client.Script;
using Tavra;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>Plays a set of toolkit tweens together, on demand or whenever it is enabled. Without a
/// set it takes every tween of its object and children.</summary>
public sealed class UITweenController : Component, IUpdateControl
{
    public bool PlayOnActive;
    public Tween?[]? tweenSet;
    public string m_strRefreshEvent = "";
    public string m_className = "";

    public string refreshEvent { get => m_strRefreshEvent; set => m_strRefreshEvent = value ?? ""; }
    public string className { get => m_className; set => m_className = value ?? ""; }

    protected override void Awake()
    {
        if (tweenSet is null || tweenSet.Length == 0) tweenSet = Owner.GetAllInChildren<Tween>(true).ToArray();
    }

    protected override void OnEnabled()
    {
        if (PlayOnActive) play();
    }

    /// <summary>Each tween of the set, in order: back to its beginning, then forward.</summary>
    public void play()
    {
        if (tweenSet is null) return;
        foreach (var tween in tweenSet)
        {
            if (!tween.IsAlive()) continue;
            tween!.ResetToBeginning();
            tween.PlayForward();
        }
    }

    /// <summary>The tween at the index, or null past the end; a negative index is the caller's error.</summary>
    public Tween? getIndexTweener(int index)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index), index, "UITweenController.getIndexTweener: the index is negative");
        return tweenSet is not null && index < tweenSet.Length ? tweenSet[index] : null;
    }
}
