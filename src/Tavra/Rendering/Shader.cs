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
    public CompareFunction DepthCompare { get; init; } = CompareFunction.LessEqual;
    public CullMode Cull { get; init; } = CullMode.Off;

    /// <summary>The shader GPU-skinned draws of this one use (the same look, the vertices moved by joints); none sends them to the CPU path.</summary>
    public string? SkinnedVariant { get; init; }

    /// <summary>Passes above this level of detail are skipped (for every material of the shader).</summary>
    public int MaximumLod { get; set; } = int.MaxValue;

    /// <summary>True when the pass is drawn at the current <see cref="MaximumLod"/>.</summary>
    public bool Draws(ShaderPass pass) => pass.Lod <= MaximumLod;

    /// <summary>Property values a material of this shader reads when it has not set them.</summary>
    public IReadOnlyList<MaterialProperty> Defaults { get; init; } = [];

    /// <summary>Grows when the shader is registered again under its name (the backend compiles it anew).</summary>
    public int Version { get; internal set; } = 1;

    public override string ToString() => "shader " + Name;
}
