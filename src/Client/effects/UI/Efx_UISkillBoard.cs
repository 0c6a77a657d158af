/*
 * Shows caller-supplied text and sprite names on its widgets, doing nothing for a widget that is
 * not alive and turning null into an empty string.
 */
using Client.UI;
using Tavra;

namespace Client.Effects;

/// <summary>A skill board: a label, a board sprite and a logo sprite.</summary>
public sealed class Efx_UISkillBoard : BaseEffect
{
    public CUILabel? label;
    public CUISprite? board;
    public CUISprite? logo;

    protected override void Start() => onInit();

    public override void onInit()
    {
        if (!label.IsAlive()) label = Owner.GetInChildren<CUILabel>();
    }

    public void setLogo(string? strName)
    {
        if (logo.IsAlive()) logo!.SpriteName = strName ?? "";
    }

    public void setBoard(string? strName)
    {
        if (board.IsAlive()) board!.SpriteName = strName ?? "";
    }

    public void setText(string? info)
    {
        // Looks again because the label may have been missing at onInit or have died since.
        if (!label.IsAlive()) label = Owner.GetInChildren<CUILabel>();
        if (label.IsAlive()) label!.Text = info ?? "";
    }
}
