namespace Tavra;

/// <summary>
/// A fading line behind a moving object: once a frame (on scaled time) its position is kept when it has
/// moved <see cref="MinVertexDistance"/> from the last kept one, and kept points older than
/// <see cref="Time"/> seconds go. Drawn like a <see cref="LineRenderer"/> from the object (start width and
/// colour) back to the oldest point (end width and colour; clear by default, so the trail fades out).
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private readonly Dictionary<Camera, Mesh> meshes = [];
    private readonly List<Vector3> points = [];
    private readonly List<float> ages = [];
    private Vector3[] line = [];
    private float[] widths = [];
    private Color[] colors = [];

    /// <summary>Seconds a point of the trail lasts.</summary>
    public float Time { get; set; } = 1;

    public float MinVertexDistance { get; set; } = 0.1f;

    public float StartWidth { get; set; } = 0.2f;

    public float EndWidth { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.Clear;

    public LineTextureMode TextureMode { get; set; } = LineTextureMode.Stretch;

    /// <summary>Whether it keeps new points (off: the trail left behind still fades).</summary>
    public bool Emitting { get; set; } = true;

    [NotInTemplate]
    public int PointCount => points.Count;

    public Vector3 GetPoint(int index) => points[index];

    /// <summary>Forgets every point.</summary>
    public void Clear()
    {
        points.Clear();
        ages.Clear();
    }

    protected override Material DefaultMaterial => ParticleRenderer.AdditiveMaterial;

    protected override void OnEnabled() => Clear();

    protected override void OnLateFrame() => Advance(Tavra.Time.Delta);

    /// <summary>Ages the points by <paramref name="seconds"/> and keeps the object's position when it moved far enough.</summary>
    public void Advance(float seconds)
    {
        for (int i = 0; i < ages.Count; i++) ages[i] += MathF.Max(0, seconds);
        int old = 0;
        while (old < ages.Count && ages[old] >= Time) old++;
        if (old > 0)
        {
            points.RemoveRange(0, old);
            ages.RemoveRange(0, old);
        }
        if (!Emitting) return;
        var here = Transform.Position;
        if (points.Count == 0 || Vector3.DistanceSquared(points[^1], here) >= MinVertexDistance * MinVertexDistance)
        {
            points.Add(here);
            ages.Add(0);
        }
    }

    protected internal override void Submit(DrawSubmitter submitter)
    {
        // The kept points, newest first, led by where the object is now while it emits.
        bool head = Emitting && (points.Count == 0 || points[^1] != Transform.Position);
        int count = points.Count + (head ? 1 : 0);
        if (count < 2) return;
        if (line.Length < count)
        {
            line = new Vector3[count * 2];
            widths = new float[count * 2];
            colors = new Color[count * 2];
        }
        int n = 0;
        if (head) Put(n++, Transform.Position, 0);
        for (int i = points.Count - 1; i >= 0; i--) Put(n++, points[i], ages[i]);
        var camera = submitter.Camera;
        if (!meshes.TryGetValue(camera, out var mesh))
        {
            mesh = new Mesh("trail", count * 2, count * 6) { Dynamic = true };
            meshes[camera] = mesh;
        }
        LineRibbon.Build(mesh, camera, line.AsSpan(0, count), widths.AsSpan(0, count), colors.AsSpan(0, count), TextureMode);
        submitter.Draw(mesh, 0, MaterialAt(0), Matrix4x4.Identity, Order, Clip);
    }

    private void Put(int index, Vector3 point, float age)
    {
        float t = Time <= 0 ? 1 : MathUtil.Clamp01(age / Time);
        line[index] = point;
        widths[index] = StartWidth + (EndWidth - StartWidth) * t;
        colors[index] = Color.LerpUnclamped(StartColor, EndColor, t);
    }
}
