namespace Tavra;

/// <summary>
/// A backend that draws nothing and keeps an exact copy of the last frame it was given: every pass, every
/// draw call with its state, and the vertices and indices of merged geometry. Tests read it headless.
/// </summary>
public sealed class RecordingBackend : IRenderBackend
{
    /// <summary>One recorded draw call: its batch and, for merged geometry, its own vertices and indices.</summary>
    public sealed record Call(DrawBatch Batch, Vertex[] Vertices, ushort[] Indices)
    {
        public DrawBatchKind Kind => Batch.Kind;
        public string ShaderName => Batch.Shader.Name;
        public Texture? Texture => Batch.Texture;
    }

    public sealed record Pass(RenderPass State, IReadOnlyList<Call> Calls);

    public IReadOnlyList<Pass> Passes { get; private set; } = [];

    public int FramesRecorded { get; private set; }

    /// <summary>Every call of the last frame, pass after pass.</summary>
    public IEnumerable<Call> Calls => Passes.SelectMany(p => p.Calls);

    /// <summary>The geometry draw calls of the last frame.</summary>
    public IEnumerable<Call> GeometryCalls => Calls.Where(c => c.Kind == DrawBatchKind.Geometry);

    public void Render(RenderFrame frame)
    {
        var passes = new List<Pass>();
        var vertices = frame.Vertices;
        var indices = frame.Indices;
        foreach (ref readonly var pass in frame.Passes)
        {
            var calls = new List<Call>();
            foreach (ref readonly var b in frame.BatchesOf(pass))
            {
                if (b.Mesh is null)
                    calls.Add(new Call(b, vertices.Slice(b.VertexStart, b.VertexCount).ToArray(), indices.Slice(b.IndexStart, b.IndexCount).ToArray()));
                else
                    calls.Add(new Call(b, b.Mesh.Vertices.ToArray(), ToShorts(b.Mesh.Indices.Slice(b.IndexStart, b.IndexCount))));
            }
            passes.Add(new Pass(pass, calls));
        }
        Passes = passes;
        FramesRecorded++;
    }

    public Texture2D? ReadBack(RenderTexture texture) => null;

    private static ushort[] ToShorts(ReadOnlySpan<int> indices)
    {
        var result = new ushort[indices.Length];
        for (int i = 0; i < indices.Length; i++) result[i] = (ushort)indices[i];
        return result;
    }
}
