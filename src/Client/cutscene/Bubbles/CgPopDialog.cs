using Client.UI;
using Tavra;

namespace Client.Cutscene;

/// <summary>One speech bubble ("ui_cg_duihua"): a toolkit label on a panel in world space, shown on the cut-scene layer.</summary>
public sealed class CgPopDialog : Component
{
    /// <summary>The bubble's label; the first label below the bubble when the template names none.</summary>
    public CUILabel? dialog_lab;
    public float offset_x, offset_y, offset_z;
    public string text = "";

    public CUILabel? Label => dialog_lab.IsAlive() ? dialog_lab : dialog_lab = Owner.GetInChildren<CUILabel>(true);

    public void setText(string value)
    {
        if (Label is { } label) label.Text = value;
        CgUiCamera.SetLayer(Transform, Layers.Cg);
    }
}
