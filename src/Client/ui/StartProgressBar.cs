using System.Globalization;
using Tavra;

namespace Client.UI;

/// <summary>
/// The start screen's progress bar: <see cref="Value"/> from 0 to 1 sets the fill, moves the follower to the
/// fill's end, and shows the share in whole percent on the label unless a text is set.
/// </summary>
public sealed class StartProgressBar : Component, Client.Update.IProgressSlider, Client.Update.IProgressText
{
    private QuadRenderer? track;
    private QuadRenderer? fill;
    private Transform? follower;
    private TextRenderer? label;
    private float value;

    public float Value
    {
        get => value;
        set
        {
            this.value = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 0;
            Refresh();
        }
    }

    /// <summary>The label's text; null shows the percentage.</summary>
    public string? Text { get; set; }

    float Client.Update.IProgressSlider.value
    {
        get => Value;
        set => Value = value;
    }

    string Client.Update.IProgressText.text
    {
        get => Text ?? "";
        set => Text = value;
    }

    internal void Bind(QuadRenderer track, QuadRenderer fill, Transform follower, TextRenderer label)
    {
        this.track = track;
        this.fill = fill;
        this.follower = follower;
        this.label = label;
        Refresh();
    }

    protected override void OnLateFrame()
    {
        if (label is not null && Text is not null) label.Text = Text;
    }

    private void Refresh()
    {
        if (track is null || fill is null || follower is null || label is null) return;
        float width = track.Size.X;
        fill.Transform.LocalPosition = new Vector3(-width / 2, 0, 0);
        fill.Size = new Vector2(width * value, track.Size.Y);
        follower.LocalPosition = new Vector3(-width / 2 + width * value, 0, 0);
        label.Text = Text ?? ((int)(value * 100)).ToString(CultureInfo.InvariantCulture) + "%";
    }
}
