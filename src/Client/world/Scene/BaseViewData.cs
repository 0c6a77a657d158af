namespace Client.World;

/// <summary>Model and texture names kept beside a scene's view nodes.</summary>
public sealed class BaseViewData
{
    public string modelName = "";
    public string texPackName = "";
    public ViewObjectMatData[] matData = [];
}
