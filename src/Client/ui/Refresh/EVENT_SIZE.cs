using Tavra;

namespace Client.UI;

/// <summary>Told a control's rectangle (x, y, width, height) when its size or shown scale changed.</summary>
public delegate void EVENT_SIZE(Rect rect);
