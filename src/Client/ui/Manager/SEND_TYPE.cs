namespace Client.UI;

/// <summary>The send type of a toolkit control's events; the event carries the value's name.</summary>
public enum SEND_TYPE
{
    NET = 0,
    MAIN = 1,
    BOTH = 2,
}
