namespace Client.UI;

/// <summary>The axes a grid's centring moves.</summary>
public enum CENTER_TYPE
{
    CENTER,
    LEFT_RIGHT,
    UP_DOWN,
}
