/*
 * Loads built-in meshes by path and checks their size, centring, winding and normals. One theory
 * runs the same geometric checks for each path, so a new mesh needs only another data row with its
 * extents.
 */
using Tavra.Tests.Engine;

namespace Tavra.Tests.Rendering;

public sealed class BuiltinMeshTests : EngineTestBase
{
    [Theory]
    [InlineData("mesh/plane", 10, 0, 10)]
    [InlineData("mesh/cube", 1, 1, 1)]
    [InlineData("mesh/capsule", 1, 2, 1)]
    public void A_built_in_mesh_has_its_size_and_every_front_faces_along_its_normals(string path, float x, float y, float z)
    {
        var mesh = BuiltinResources.Load<Mesh>(path)!;
        // Loading a path twice must give the same instance, so a change made to a loaded mesh is
        // seen by its other users.
        Assert.Same(mesh, BuiltinResources.Load<Mesh>(path));
        Assert.True((mesh.Bounds.Size - new Vector3(x, y, z)).Length < 1e-3f, path + ": " + mesh.Bounds.Size);
        Assert.True((mesh.Bounds.Center - Vector3.Zero).Length < 1e-4f);
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        // Without this, a mesh with no indices would pass the loop below unchecked.
        Assert.True(idx.Length >= 6);
        for (int t = 0; t < idx.Length; t += 3)
        {
            var a = v[idx[t]];
            var cross = Vector3.Cross(v[idx[t + 1]].Position - a.Position, v[idx[t + 2]].Position - a.Position);
            // The cross product gives the side the winding faces. Its dot with the summed corner
            // normals is positive only if both agree; a triangle of no area gives 0 and fails too.
            Assert.True(Vector3.Dot(cross, a.Normal + v[idx[t + 1]].Normal + v[idx[t + 2]].Normal) > 0, $"{path}: triangle {t / 3} is wound against its normals");
        }
        foreach (var vertex in v) Assert.Equal(1, vertex.Normal.Length, 3);
    }
}
