namespace Client.UI;

/// <summary>Where a UI event goes: the network script state, the main one, or both.</summary>
public enum SendEventType
{
    NET = 0,
    MAIN = 1,
    BOTH = 2,
}
