namespace Client.Update;

/// <summary>The message box the updater shows its questions in (the UI's message box implements it).</summary>
public interface IUpdateMessageBox
{
    /// <summary>One button; pressing it calls <paramref name="onClick"/>. Any thread may call it.</summary>
    void show(string info, string btninfo, Action onClick);

    /// <summary>Two buttons, left and right.</summary>
    void showLR(string info, string leftBtn, string rightBtn, Action onLeft, Action onRight);

    /// <summary>Closes the open box, if any.</summary>
    void close() { }
}
