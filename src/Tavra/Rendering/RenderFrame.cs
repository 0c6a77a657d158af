namespace Tavra;

/// <summary>
/// A composed frame: the passes in drawing order, their batches, and the merged vertices and indices. Its
/// arrays are kept and reused from frame to frame, so a steady frame allocates nothing.
/// </summary>
public sealed class RenderFrame
{
    internal RenderPass[] PassArray = new RenderPass[4];
    internal DrawBatch[] BatchArray = new DrawBatch[256];
    internal Vertex[] VertexArray = new Vertex[4096];
    internal ushort[] IndexArray = new ushort[8192];

    public int PassCount { get; internal set; }
    public int BatchCount { get; internal set; }
    public int VertexCount { get; internal set; }
    public int IndexCount { get; internal set; }

    /// <summary>The scene light as of the compose: the direction its light travels (w 0), its colour times intensity (black without one), the ambient colour.</summary>
    public Vector4 LightDirection { get; internal set; }
    public Vector4 LightColor { get; internal set; }
    public Vector4 AmbientColor { get; internal set; }

    /// <summary>Seconds since the scene loaded, as of the compose (the shaders' "SceneTime").</summary>
    public float SceneTime { get; internal set; }

    /// <summary>The screen's size in pixels when the frame was composed.</summary>
    public int ScreenWidth { get; internal set; }
    public int ScreenHeight { get; internal set; }

    public ReadOnlySpan<RenderPass> Passes => PassArray.AsSpan(0, PassCount);
    public ReadOnlySpan<DrawBatch> Batches => BatchArray.AsSpan(0, BatchCount);
    public ReadOnlySpan<Vertex> Vertices => VertexArray.AsSpan(0, VertexCount);
    public ReadOnlySpan<ushort> Indices => IndexArray.AsSpan(0, IndexCount);

    public ReadOnlySpan<DrawBatch> BatchesOf(in RenderPass pass) => BatchArray.AsSpan(pass.BatchStart, pass.BatchCount);

    /// <summary>Draw calls of geometry (stencil work not counted).</summary>
    public int GeometryDrawCalls
    {
        get
        {
            int n = 0;
            for (int i = 0; i < BatchCount; i++)
                if (BatchArray[i].Kind == DrawBatchKind.Geometry) n++;
            return n;
        }
    }

    internal void Clear()
    {
        // Drop references so a frame does not keep destroyed things alive.
        Array.Clear(BatchArray, 0, BatchCount);
        Array.Clear(PassArray, 0, PassCount);
        PassCount = BatchCount = VertexCount = IndexCount = 0;
    }
}
