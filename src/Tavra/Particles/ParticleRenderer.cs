namespace Tavra;

/// <summary>
/// Draws the live particles of the <see cref="ParticleSpray"/> on its object as quads facing the camera,
/// turned by each particle's rotation. Renderers that share a material and sorting order and that the
/// camera sees are built together, in world space, by the first of them, into meshes the group keeps and
/// reuses (<see cref="ParticleMeshTable"/>), so they make one draw however many vertices they hold, whichever
/// renderer leads; a mesh is split at 65,535 vertices (16-bit indices).
/// </summary>
[KeepLiveList]
public sealed class ParticleRenderer : Renderer
{
    /// <summary>The most quads in one mesh: four vertices each under 65,536.</summary>
    public const int QuadsPerMesh = 65_535 / 4;

    private static Material? additive;

    private ParticleSpray? spray;

    /// <summary>The additive material particles draw with when they have none.</summary>
    public static Material AdditiveMaterial => additive ??= new Material(BuiltinShaders.Additive, "Particles Additive");

    protected override Material DefaultMaterial => AdditiveMaterial;

    protected internal override void Submit(DrawSubmitter submitter)
    {
        var camera = submitter.Camera;
        var material = MaterialAt(0);
        var live = LiveComponents<ParticleRenderer>.Items;
        int self = -1;
        for (int i = 0; i < live.Count; i++)
        {
            var other = live[i];
            if (ReferenceEquals(other, this))
            {
                self = i;
                break;
            }
            // An earlier renderer of the same group builds this one's particles too.
            if (other.Joins(camera, material, SortingOrder, Clip)) return;
        }
        if (self < 0) return;
        var meshes = ParticleMeshTable.MeshesOf(new ParticleGroupKey(camera, material, SortingOrder, Clip));
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        int used = 0, quads = 0;
        Mesh? mesh = null;
        for (int i = self; i < live.Count; i++)
        {
            var member = live[i];
            if (i != self && !member.Joins(camera, material, SortingOrder, Clip)) continue;
            var particles = member.Spray;
            if (particles is null) continue;
            for (int p = 0; p < particles.LiveCount; p++)
            {
                if (mesh is null || quads == QuadsPerMesh)
                {
                    if (mesh is not null) mesh.Apply();
                    mesh = NextMesh(meshes, used++);
                    quads = 0;
                }
                AddBillboard(mesh, particles, p, right, up);
                quads++;
            }
        }
        if (mesh is null) return;
        mesh.Apply();
        var order = new DrawOrder(SortingOrder, 0, TransformCache.TreeOrder);
        for (int m = 0; m < used; m++) submitter.Draw(meshes[m], 0, material, Matrix4x4.Identity, order, Clip);
    }

    private ParticleSpray? Spray => spray is not null && spray.IsAlive() && ReferenceEquals(spray.Owner, Owner) ? spray : spray = Get<ParticleSpray>();

    /// <summary>Whether this renderer is drawn with <paramref name="material"/> at <paramref name="sortingOrder"/>
    /// inside <paramref name="clip"/> by <paramref name="camera"/>: only renderers of one clip share a draw.</summary>
    private bool Joins(Camera camera, Material material, int sortingOrder, ClipRegion? clip) =>
        SortingOrder == sortingOrder && camera.DrawsLayer(LayerCache) && ReferenceEquals(MaterialAt(0), material) && ReferenceEquals(Clip, clip);

    private static Mesh NextMesh(List<Mesh> meshes, int index)
    {
        if (index == meshes.Count) meshes.Add(new Mesh("particles", 1024, 1536) { Dynamic = true });
        var mesh = meshes[index];
        mesh.Clear();
        return mesh;
    }

    private static void AddBillboard(Mesh mesh, ParticleSpray particles, int index, Vector3 right, Vector3 up)
    {
        var centre = particles.WorldPosition(index);
        float half = particles.Size(index) * 0.5f;
        Color32 color = particles.ParticleColor(index);
        float turn = particles.Rotation(index) * (MathF.PI / 180);
        float cos = MathF.Cos(turn), sin = MathF.Sin(turn);
        var x = (right * cos + up * sin) * half;
        var y = (up * cos - right * sin) * half;
        mesh.AddQuad(
            new Vertex(centre - x - y, new Vector2(0, 0), color),
            new Vertex(centre - x + y, new Vector2(0, 1), color),
            new Vertex(centre + x + y, new Vector2(1, 1), color),
            new Vertex(centre + x - y, new Vector2(1, 0), color));
    }
}
