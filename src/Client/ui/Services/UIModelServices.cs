namespace Client.UI;

/// <summary>The seams the UI's model holders call; null does nothing.</summary>
public static class UIModelServices
{
    public static IUIEffectScaler? EffectScaler { get; set; }
}
