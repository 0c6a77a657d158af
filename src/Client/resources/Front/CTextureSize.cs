using Tavra;

namespace Client.Resources;

/// <summary>The size table of a texture package: texture names and their pixel sizes, filled when
/// the package is built, so a size is known without loading the texture.</summary>
public sealed class CTextureSize : Component
{
    public List<string> _lstNames = new();
    public List<Vector2> _lstSizes = new();

    /// <summary>The size at the first equal name; (0, 0) when the name is not listed.</summary>
    public Vector2 GetTextureSize(string strTextureName)
    {
        int index = _lstNames.IndexOf(strTextureName);
        return index >= 0 && index < _lstSizes.Count ? _lstSizes[index] : Vector2.Zero;
    }

    public void AddTexture(string strTextureName, Vector2 size)
    {
        if (_lstNames.Contains(strTextureName))
        {
            EngineLog.Error("Multiple texture (" + strTextureName + ") in same package!");
            return;
        }
        _lstNames.Add(strTextureName);
        _lstSizes.Add(size);
    }
}
