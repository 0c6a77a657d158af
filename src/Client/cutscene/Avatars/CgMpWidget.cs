namespace Client.Cutscene;

/// <summary>One thing the player shows at a mark point, as scripts describe it for the player record.</summary>
public sealed class CgMpWidget
{
    public string markPoint = "";
    public string widgetName = "";
}
