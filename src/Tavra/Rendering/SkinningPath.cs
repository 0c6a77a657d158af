namespace Tavra;

/// <summary>Where a skinned renderer moves its vertices.</summary>
public enum SkinningPath
{
    /// <summary>On the GPU when the skin has at most <see cref="SkinnedRenderer.MaxGpuJoints"/> joints and its shaders have skinned variants; else on the CPU.</summary>
    Auto,

    /// <summary>Always on the CPU, into a dynamic mesh of the renderer's own.</summary>
    Cpu,
}
