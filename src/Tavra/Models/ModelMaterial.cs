namespace Tavra;

/// <summary>One material of a read model: its name, base colour, base colour texture (null: none or not decoded) and whether both faces are drawn.</summary>
internal sealed record ModelMaterial(string Name, Color BaseColor, Texture2D? Texture, bool DoubleSided);
