namespace Client.UI;

/// <summary>The message box's state: <c>Open</c> asks for the queue's first message next frame.</summary>
public enum MsgBoxOpera
{
    Idle = 0,
    Open = 1,
    Show = 2,
    Close = 3,
}
