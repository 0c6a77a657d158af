namespace Tavra;

/// <summary>
/// A line through <see cref="Positions"/> (in the world, or in the object's space when not
/// <see cref="UseWorldSpace"/>), drawn as a strip facing the camera whose width and colour run from the
/// start values at the first point to the end values at the last, u along it (<see cref="TextureMode"/>;
/// a texture with <see cref="TextureWrapMode.Repeat"/> repeats along a tiled line).
/// </summary>
public sealed class LineRenderer : Renderer
{
    private readonly Dictionary<Camera, Mesh> meshes = [];
    private Vector3[] positions = [];
    private Vector3[] worldPoints = [];
    private float[] widths = [];
    private Color[] colors = [];

    public Vector3[] Positions
    {
        get => (Vector3[])positions.Clone();
        set => positions = value is null ? [] : (Vector3[])value.Clone();
    }

    [NotInTemplate]
    public int PositionCount
    {
        get => positions.Length;
        set => Array.Resize(ref positions, Math.Max(0, value));
    }

    public bool UseWorldSpace { get; set; } = true;

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    public LineTextureMode TextureMode { get; set; } = LineTextureMode.Stretch;

    public void SetPosition(int index, Vector3 position) => positions[index] = position;

    public Vector3 GetPosition(int index) => positions[index];

    protected override Material DefaultMaterial => ParticleRenderer.AdditiveMaterial;

    protected internal override void Submit(DrawSubmitter submitter)
    {
        int count = positions.Length;
        if (count < 2) return;
        if (worldPoints.Length != count)
        {
            worldPoints = new Vector3[count];
            widths = new float[count];
            colors = new Color[count];
        }
        var toWorld = LocalToWorld;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)(count - 1);
            worldPoints[i] = UseWorldSpace ? positions[i] : toWorld.TransformPointAffine(positions[i]);
            widths[i] = StartWidth + (EndWidth - StartWidth) * t;
            colors[i] = Color.LerpUnclamped(StartColor, EndColor, t);
        }
        var camera = submitter.Camera;
        if (!meshes.TryGetValue(camera, out var mesh))
        {
            mesh = new Mesh("line", count * 2, (count - 1) * 6) { Dynamic = true };
            meshes[camera] = mesh;
        }
        LineRibbon.Build(mesh, camera, worldPoints, widths, colors, TextureMode);
        submitter.Draw(mesh, 0, MaterialAt(0), Matrix4x4.Identity, Order, Clip);
    }
}
