namespace Tavra.Widgets;

/// <summary>Whether a panel cuts what it draws (and what touches can reach) to its clip region.</summary>
public enum PanelClipping
{
    None,
    /// <summary>Drawn and hit only inside the clip region.</summary>
    Clip,
}
