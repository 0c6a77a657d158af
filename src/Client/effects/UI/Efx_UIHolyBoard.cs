using Client.UI;
using Tavra;

namespace Client.Effects;

/// <summary>A floating word that also shows a sprite.</summary>
public sealed class Efx_UIHolyBoard : Efx_UIFloatWord
{
    public CUISprite? sprite;

    public void setSprite(string? spriteName)
    {
        if (sprite.IsAlive()) sprite!.SpriteName = spriteName ?? "";
    }
}
