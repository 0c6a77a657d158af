using Tavra;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>One button of the skill wheel: its skill family (reported when it is selected), its
/// toolkit button, an optional cool-down fill that glides in unscaled time, and the alpha and scale
/// tweens the wheel plays on selection changes.</summary>
public sealed class UISkillButton : Component
{
    /// <summary>The sprite name given to a frame taken from the button's own sprite.</summary>
    public const string DefaultBoardSprite = "ABC";

    public string skillName = "";
    public string typeFamily = "";
    public int family;
    public CUIButton? uiButton;
    public WidgetSprite? uiMask;
    public WidgetSprite? uiBoard;
    public AlphaTween? talpha;
    public ScaleTween? tscale;
    public float m_sourceValue;
    public float m_targetValue;
    public float m_duration;
    public float buf_duration;
    public bool m_isLerp;

    /// <summary>The cool-down fill; 0 without a mask.</summary>
    public float Value => uiMask.IsAlive() ? uiMask!.FillAmount : 0;

    protected override void Awake()
    {
        if (!uiButton.IsAlive()) uiButton = Get<CUIButton>() ?? Owner.Add<CUIButton>();
        if (!uiBoard.IsAlive())
        {
            uiBoard = Get<WidgetSprite>();
            if (uiBoard is not null) uiBoard.SpriteName = DefaultBoardSprite;
        }
        if (!talpha.IsAlive()) talpha = Get<AlphaTween>() ?? Owner.Add<AlphaTween>();
        if (!tscale.IsAlive()) tscale = Get<ScaleTween>() ?? Owner.Add<ScaleTween>();
    }

    public void setButtonEventID(string strID)
    {
        if (uiButton.IsAlive()) uiButton!.eventID = strID ?? "";
    }

    /// <summary>Glides the cool-down fill to the target (clamped to 0..1) over unscaled seconds; no time sets it at once.</summary>
    public void setToValue(float target, float duration)
    {
        target = Math.Clamp(target, 0, 1);
        if (!uiMask.IsAlive() || uiMask!.FillAmount == target) return;
        if (duration > 0)
        {
            m_sourceValue = uiMask.FillAmount;
            m_targetValue = target;
            m_duration = duration;
            buf_duration = 0;
            m_isLerp = true;
            return;
        }
        m_isLerp = false;
        uiMask.FillAmount = target;
    }

    protected override void OnFrame()
    {
        if (!m_isLerp) return;
        if (!uiMask.IsAlive())
        {
            m_isLerp = false;
            return;
        }
        buf_duration += Time.UnscaledDelta;
        float t = buf_duration / m_duration;
        if (t > 1)
        {
            uiMask!.FillAmount = m_targetValue;
            m_isLerp = false;
        }
        else uiMask!.FillAmount = MathUtil.LerpUnclamped(m_sourceValue, m_targetValue, t);
    }
}
