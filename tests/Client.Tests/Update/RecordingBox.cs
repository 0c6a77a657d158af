using Client.Update;

namespace Client.Tests.Update;

/// <summary>An update message box that keeps what each one-button box showed, with its button's action.</summary>
internal sealed class RecordingBox : IUpdateMessageBox
{
    public readonly List<(string Info, string Button, Action OnClick)> Shown = [];
    public void show(string info, string btninfo, Action onClick) => Shown.Add((info, btninfo, onClick));
    public void showLR(string info, string leftBtn, string rightBtn, Action onLeft, Action onRight) { }
}
