namespace Tavra;

/// <summary>
/// A shader as registered by name: its passes and the state a new material with it starts from (queue,
/// blending, depth, culling). Register one with <see cref="Shaders.Register"/>; the backend compiles it on
/// first use.
/// </summary>
public sealed class Shader
{
    public Shader(string name, params ShaderPass[] passes)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (passes.Length == 0) throw new ArgumentException("a shader needs at least one pass", nameof(passes));
        Name = name;
        Passes = passes;
    }

    public string Name { get; }
    public IReadOnlyList<ShaderPass> Passes { get; }

    public int RenderQueue { get; init; } = Tavra.RenderQueue.Transparent;
    public BlendMode Blend { get; init; } = BlendMode.Alpha;
    public bool DepthTest { get; init; }
    public bool DepthWrite { get; init; }
    public CullMode Cull { get; init; } = CullMode.Off;

    /// <summary>Property values a material of this shader reads when it has not set them.</summary>
    public IReadOnlyList<MaterialProperty> Defaults { get; init; } = [];

    /// <summary>Grows when the shader is registered again under its name (the backend compiles it anew).</summary>
    public int Version { get; internal set; } = 1;

    public override string ToString() => "shader " + Name;
}
