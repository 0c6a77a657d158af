namespace Client.World;

/// <summary>A texture of a view node's material and the shader property it goes to.</summary>
public struct ViewObjectTextureData
{
    public string textureName;
    public string shaderTexName;
}
