using Client.Script;
using Tavra;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>Greys out or restores every toolkit button and sprite under it, once in the frame after
/// <see cref="isDisabled"/> is set (the last value set in a frame wins).</summary>
public sealed class CItemDisabledColor : Component, IUpdateControl
{
    public string m_strRefreshEvent = "";
    public string m_className = "";
    [TemplateField] private bool disabled;
    private bool needSet;

    public string refreshEvent { get => m_strRefreshEvent; set => m_strRefreshEvent = value ?? ""; }
    public string className { get => m_className; set => m_className = value ?? ""; }

    public bool isDisabled
    {
        get => disabled;
        set
        {
            disabled = value;
            needSet = true;
        }
    }

    protected override void OnFrame()
    {
        if (!needSet) return;
        needSet = false;
        foreach (var button in Owner.GetAllInChildren<CUIButton>())
        {
            button.isGray = disabled;
            button.SetState(button.State, true);
        }
        foreach (var sprite in Owner.GetAllInChildren<WidgetSprite>()) sprite.Color = disabled ? Color.Black : Color.White;
    }
}
