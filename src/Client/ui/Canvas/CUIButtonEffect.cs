using Client.Script;
using Tavra;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>
/// The press and hover effects the scripts play when a button asks for them ("BUTTON_EFFECT_HOVER" and
/// the like): four optional toolkit tweens, each pointed at the transform the request carried and played
/// from its beginning. A finished tween tells the main script "BUTTON_EFFECT_FINISH_CALL_BACK".
/// </summary>
public class CUIButtonEffect : Component
{
    public const string FinishEvent = "BUTTON_EFFECT_FINISH_CALL_BACK";

    public Tween? hoverTweener;
    public Tween? outTweener;
    public Tween? pressedTweener;
    public Tween? unPressedTweener;

    /// <summary>Listens for the end of each configured tween (once, however often it is called).</summary>
    public void initCallBack()
    {
        foreach (var tween in Tweens())
        {
            tween.Finished -= OnTweenFinished;
            tween.Finished += OnTweenFinished;
        }
    }

    public void playHover(Transform target) => Play(hoverTweener, target);

    public void playOut(Transform target) => Play(outTweener, target);

    /// <summary>Plays the press effect on a target that is not hidden by scale.</summary>
    public void playPressed(Transform target)
    {
        if (target is not null && CUITool.IsActive(target)) Play(pressedTweener, target);
    }

    public void playUnPressed(Transform target)
    {
        if (target is not null && CUITool.IsActive(target)) Play(unPressedTweener, target);
    }

    public void StopAllTweener()
    {
        foreach (var tween in Tweens()) tween.Enabled = false;
    }

    private static void Play(Tween? tween, Transform? target)
    {
        if (!tween.IsAlive() || target is null) return;
        CUITweens.changeTransform(tween!, target);
        tween!.ResetToBeginning();
        tween.PlayForward();
    }

    private void OnTweenFinished(Tween tween) => CMessageTranslator.getInstance().passToMain(FinishEvent, this);

    private IEnumerable<Tween> Tweens()
    {
        foreach (var tween in new[] { hoverTweener, outTweener, pressedTweener, unPressedTweener })
            if (tween.IsAlive()) yield return tween!;
    }
}
