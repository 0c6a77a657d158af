namespace Client.UI;

/// <summary>How an image is sized to the main canvas.</summary>
public enum FixScreenType
{
    None = 0,
    Width = 1,
    Height = 2,
    Both = 3,
    BothAndMinRatioScale = 4,
    BothAndMaxRatioScale = 5,
}
