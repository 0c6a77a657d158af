namespace Client.World;

/// <summary>One material of a view node's model and its textures.</summary>
public struct ViewObjectMatData
{
    public string matName;
    public ViewObjectTextureData[] texData;
}
