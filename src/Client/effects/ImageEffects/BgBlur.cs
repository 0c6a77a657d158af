using Client.UI;
using Tavra;

namespace Client.Effects;

/// <summary>
/// While a full-screen UI picture (a blurred capture of the world) covers the screen, the main camera draws
/// nothing: enabling saves its layer mask and clears it, disabling gives back the saved mask. Without a main
/// camera at enabling nothing is saved, and nothing is given back later.
/// </summary>
public sealed class BgBlur : Component
{
    public const string SHADER_NAME = "Hidden/ScreenEfx/BGBlur";

    public CUITexture? uiTexture;
    public int tmp_cm = -1;
    public Material? m_Material;
    private bool _saved;

    protected override void OnEnabled()
    {
        var main = Camera.Main;
        if (main is null) return;
        tmp_cm = main.CullingMask;
        _saved = true;
        if (uiTexture is null)
        {
            uiTexture = Get<CUITexture>();
            if (uiTexture is not null)
            {
                uiTexture.Width = (int)CRynUIManager.WidgetScreenSize.X;
                uiTexture.Height = (int)CRynUIManager.WidgetScreenSize.Y;
            }
        }
        if (uiTexture is not null) uiTexture.Depth = 0;
        main.CullingMask = 0;
    }

    protected override void OnDisabled()
    {
        if (!_saved) return;
        _saved = false;
        if (Camera.Main is { } main) main.CullingMask = tmp_cm;
    }
}
