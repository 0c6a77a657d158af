namespace Client.Core;

/// <summary>
/// The error box the logger opens (only while the console is on) for an error that names a
/// message function. The UI's message box implements it; shown from the main thread.
/// </summary>
public interface IMessageBoxService
{
    /// <summary>Shows the script-exception text with one button; pressing it sends
    /// <paramref name="funcName"/> to <paramref name="receiver"/>. Any thread may call it.</summary>
    void show_error_box(string btninfo, string receiver, string funcName);
}
