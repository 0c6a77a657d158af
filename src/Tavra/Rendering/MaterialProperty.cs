namespace Tavra;

/// <summary>
/// One named value of a material. Textures carry an offset and scale (<see cref="Value"/> holds scale x,
/// scale y, offset x, offset y), which reaches the shader as the vec4 uniform "NAME_ST".
/// </summary>
public readonly record struct MaterialProperty(string Name, MaterialPropertyKind Kind, Vector4 Value, Matrix4x4 Matrix = default, Texture? Texture = null)
{
    public float Float => Value.X;
    public Color Color => new(Value.X, Value.Y, Value.Z, Value.W);
}
