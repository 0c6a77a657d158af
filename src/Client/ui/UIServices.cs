namespace Client.UI;

/// <summary>Services of later subsystems the UI calls; until one is set its calls do nothing.</summary>
public static class UIServices
{
    public static IUISoundPlayer? Sound { get; set; }

    public static void Reset() => Sound = null;
}
