namespace Tavra;

/// <summary>The kind of a named material property (and of the shader uniform it sets).</summary>
public enum MaterialPropertyKind
{
    Float,
    Vector,
    Color,
    Matrix,
    Texture,
}
