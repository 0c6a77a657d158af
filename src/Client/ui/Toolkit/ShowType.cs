namespace Client.UI;

/// <summary>The slideshow's states: waiting for its first picture, fading in, holding, fading out.</summary>
public enum ShowType
{
    NONE = 0,
    START_SHOW = 1,
    SHOW = 2,
    START_HIDE = 3,
}
