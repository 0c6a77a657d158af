using Client.Core;

namespace Client.Update;

/// <summary>Stands in for the message box until the UI provides one: the text goes to the log and no answer comes.</summary>
internal sealed class LoggingMessageBox : IUpdateMessageBox
{
    public void show(string info, string btninfo, Action onClick) =>
        DebugConsole.LogWarn("message box (no UI yet): " + info + " [" + btninfo + "]");

    public void showLR(string info, string leftBtn, string rightBtn, Action onLeft, Action onRight) =>
        DebugConsole.LogWarn("message box (no UI yet): " + info + " [" + leftBtn + "] [" + rightBtn + "]");
}
