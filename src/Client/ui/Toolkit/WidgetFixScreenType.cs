namespace Client.UI;

/// <summary>How a toolkit widget is sized to the screen when it is created.</summary>
public enum WidgetFixScreenType
{
    None = 0,
    Width = 1,
    Height = 2,
    Both = 3,
    /// <summary>Handled by the toolkit sprite: it fills the screen keeping its picture's aspect.</summary>
    BothSaveScale = 4,
}
