namespace Tavra;

/// <summary>
/// One draw call of a frame. Merged geometry lies in the frame's vertex and index buffers
/// (<see cref="VertexStart"/>, <see cref="IndexStart"/>; indices count from the batch's first vertex) and is
/// already in world space; a large mesh is drawn from its own buffers (<see cref="Mesh"/>) with
/// <see cref="Model"/>. Clipping: <see cref="Scissor"/> when <see cref="HasScissor"/>, and the stencil test
/// <see cref="Stencil"/> (a clip's, or else the material's own).
/// </summary>
public struct DrawBatch
{
    public DrawBatchKind Kind;
    public Material Material;
    public Shader Shader;

    /// <summary>The texture bound as "MainTexture" (the renderer's, else the material's); null samples white.</summary>
    public Texture? Texture;

    public int VertexStart;
    public int VertexCount;
    public int IndexStart;
    public int IndexCount;

    public Mesh? Mesh;
    public int SubMesh;
    public Matrix4x4 Model;

    public bool HasScissor;
    public PixelRect Scissor;
    public StencilState Stencil;
    public ClipRegion? Clip;

    /// <summary>For a GPU-skinned draw: three rows a joint of its joint matrices, and how many joints.</summary>
    public Vector4[]? Palette;
    public int PaletteJoints;

    /// <summary>When set, only the shader's pass <see cref="PassIndex"/> draws (image blits); else every pass.</summary>
    public bool OnePass;
    public int PassIndex;

    /// <summary>How many submitted draws went into this call.</summary>
    public int DrawCount;

    public override readonly string ToString() =>
        $"{Kind} {Shader?.Name} tex={Texture?.Name} v={VertexCount} i={IndexCount} draws={DrawCount}{(HasScissor ? " scissor=" + Scissor : "")}{(Stencil.Enabled ? " stencil=" + Stencil.Reference : "")}";
}
