using Client.Update;
using Tavra.Canvas;

namespace Client.UI;

/// <summary>
/// The game's text on the canvas UI: the engine's canvas text with the lower-case property the
/// scripts and the updater use. Without a font of its own it takes the built-in system font.
/// </summary>
public class CText : CanvasText, IProgressText, Client.Script.IUpdateControl
{
    public string m_strRefreshEvent = "";
    public string m_className = "";

    public string refreshEvent { get => m_strRefreshEvent; set => m_strRefreshEvent = value ?? ""; }
    public string className { get => m_className; set => m_className = value ?? ""; }

    public string text
    {
        get => Text;
        set => Text = value ?? "";
    }

    protected override void Awake()
    {
        base.Awake();
        if (Font is null) FontAsset = Tavra.BuiltinResources.Load<Tavra.Font>("font/ui_font_system");
    }
}
