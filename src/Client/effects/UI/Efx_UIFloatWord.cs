using Client.Core;
using Client.UI;
using Tavra;
using Tavra.Widgets;

namespace Client.Effects;

/// <summary>
/// A floating word (a damage number, a short text) in the UI: placed over a world point or at a screen
/// point by moving its parent holder, and animated by the toolkit's tweens, which every play starts again
/// from their beginning.
/// </summary>
public class Efx_UIFloatWord : BaseEffect
{
    public Tween[]? tweeners;
    public CText? text;
    public Vector3 Offset;
    public Vector3 ScreenOffset;
    [NonSerialized] public Vector3 m_uiSpacePos;

    protected override void Start()
    {
        if (!text.IsAlive()) text = FindText();
        if (tweeners is null || tweeners.Length == 0) onInit();
    }

    public override void onInit()
    {
        tweeners = Owner.GetAllInChildren<Tween>(includeInactive: true).ToArray();
        text = FindText();
    }

    private CText? FindText() => Owner.GetInChildren<CText>();

    /// <summary>Over a world point: projected by the main camera, brought back through the UI camera,
    /// the holder at depth 1 there.</summary>
    public void setPosition(Vector3 worldPos)
    {
        var main = Camera.Main;
        if (main is null)
        {
            DebugConsole.LogFile("Camera.main is null");
            return;
        }
        var ui = CRoot._root.IsAlive() ? CRoot._root!.TavraGUICamera : null;
        if (!ui.IsAlive())
        {
            DebugConsole.LogFile("UICamera.currentCamera is null");
            return;
        }
        var screen = main.WorldToScreen(worldPos + Offset);
        m_uiSpacePos = ui!.ScreenToWorld(new Vector3(screen.X, screen.Y, 0));
        var parent = Transform.Parent;
        if (parent is null)
        {
            DebugConsole.LogFile("transform.parent is null");
            return;
        }
        parent.Position = new Vector3(m_uiSpacePos.X, m_uiSpacePos.Y, 1) + ScreenOffset;
    }

    public void setScreenPosition(Vector3 screenPos)
    {
        if (Transform.Parent is { } parent) parent.LocalPosition = new Vector3(screenPos.X, screenPos.Y, -3000) + ScreenOffset;
    }

    public void setText(string? strText)
    {
        if (!text.IsAlive()) text = FindText();
        if (text.IsAlive()) text!.Text = strText ?? "";
    }

    public override void onEffectPlay()
    {
        if (tweeners is null) return;
        foreach (var tween in tweeners)
        {
            if (!tween.IsAlive()) continue;
            tween.ResetToBeginning();
            tween.PlayForward();
        }
    }
}
