/*
 * Checks how projectors lay their material over ground units. For each projector and unit that
 * overlap, CProjectorManager keeps one child that draws the unit's mesh with the projector's
 * material, named projector__unit. The same copies are reachable by projector, by unit and in one
 * flat list, so adding or removing a pair has to keep the three in step. Projector builds the
 * projector, RenderFixture.Ground most of the units, and the tests run frames so that movement and
 * visibility are taken up before they read the manager.
 */
using Client.Effects;
using Tavra;

namespace Client.Tests.Effects;

public sealed class ProjectorTests : IDisposable
{
    private readonly RenderFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Makes a projector turned 90 degrees about x, so it looks straight down. A null material is
    /// replaced by a new one, so a test that wants none has to clear it afterwards.
    /// </summary>
    private static CProjector Projector(string name, Vector3 place, bool ortho = true, float size = 2f, Material? material = null,
        Action<ProjectionSettings>? setup = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = place;
        obj.Transform.EulerAngles = new Vector3(90, 0, 0);
        var settings = obj.Add<ProjectionSettings>();
        settings.Orthographic = ortho;
        settings.OrthographicSize = size;
        settings.FieldOfView = 90f;
        settings.NearClipPlane = 0.1f;
        // Ten units up: the ground rectangle grows by how far the volume reaches below the ground (0.2 here).
        settings.FarClipPlane = 10.2f;
        // Runs after the defaults, so it can override them, and before CProjector is added, so the
        // component finds the final settings.
        setup?.Invoke(settings);
        var proj = obj.Add<CProjector>();
        proj.material = material ?? new Material(RenderShaders.ProjectorTexture);
        return proj;
    }

    [Theory]
    [InlineData(true, 0.75f, 0.625f)] // orthographic, half size 2: x 1 -> 0.5 + 0.5 * 1 / 2
    [InlineData(false, 0.55f, 0.525f)] // perspective 90 degrees, depth 10: x 1 -> 0.5 + 0.5 * 1 / 10
    public void A_world_point_maps_through_the_matrix_to_the_texture_coordinates_worked_out_by_hand(bool ortho, float u, float v)
    {
        // Ten units above the origin, looking down: local x is world x, local y is world z, the depth is 10.
        var proj = Projector("projector", new Vector3(0, 10, 0), ortho);
        f.Frames(2);

        // The world z of 0.5 drives v: 0.5 + 0.5 * 0.5 / 2 = 0.625 orthographic, and 0.5 + 0.5 *
        // 0.5 / 10 = 0.525 in perspective, where the half height at depth 10 is 10. Dividing by W
        // is what brings in the depth.
        var p = proj.material!.GetMatrix(CProjector.MatrixProperty) * new Vector4(1f, 0f, 0.5f, 1f);
        Assert.Equal(u, p.X / p.W, 4);
        Assert.Equal(v, p.Y / p.W, 4);
        Assert.Equal(proj.projMatrix, proj.material.GetMatrix(CProjector.MatrixProperty));
    }

    [Fact]
    public void Settings_too_small_to_project_are_clamped_away_from_zero()
    {
        var proj = Projector("projector", new Vector3(0, 10, 0), ortho: false, setup: s =>
        {
            s.NearClipPlane = 0f;
            s.FarClipPlane = 0f;
            s.FieldOfView = 0f;
            s.AspectRatio = -1e-9f;
        });
        Assert.Equal(0.01f, proj.near_clip_panel);
        // The far plane is kept beyond the clamped near plane, since equal planes would leave no
        // depth to divide by.
        Assert.Equal(0.02f, proj.far_clip_panel, 6);
        Assert.Equal(1e-8f, proj.field_of_view);
        // The clamp works on the size and keeps the sign: -1e-9 becomes -1e-8, not +1e-8.
        Assert.Equal(-1e-8f, proj.aspect);
        Assert.False(proj._Projector!.Enabled);
    }

    [Fact]
    public void Overlapping_units_in_view_get_one_named_copy_each_and_an_ignored_layer_none()
    {
        var units = new[]
        {
            RenderFixture.Ground("ground_a", new Vector3(0, 0, 0), 0.5f),
            RenderFixture.Ground("ground_b", new Vector3(1, 0, 1), 0.5f),
            RenderFixture.Ground("ground_c", new Vector3(-1, 0, 1), 0.5f),
            RenderFixture.Ground("ground_ignored", new Vector3(0, 0, 0), 0.5f, layer: 4),
        };
        f.Frames(2);
        // The layers to ignore are bits, so 1 << 4 leaves out layer 4. That unit lies right under
        // the projector and would otherwise get a copy.
        var proj = Projector("proj", new Vector3(0, 10, 0), setup: s => s.IgnoreLayers = 1 << 4);
        f.Frames(3);

        var manager = CProjectorManager.getInstance();
        var copies = manager.Transform.Children.Select(c => c.Owner.Name).OrderBy(n => n, StringComparer.Ordinal).ToArray();
        Assert.Equal(["proj__ground_a", "proj__ground_b", "proj__ground_c"], copies);
        // All four units are listed, the ignored one too: the layer is weighed when pairing, not
        // when a unit registers.
        Assert.Equal(4, manager._UnitList.Count);
        var copy = manager._ProjectorDict[proj][0];
        // Material and mesh are shared with the projector and the unit, not duplicated. The copy
        // is only lifted by y_offset and takes over the unit's scale.
        Assert.Same(proj.material, copy._Renderer!.SharedMaterial);
        Assert.Same(units[0].meshFilter!.Mesh, copy._Renderer.Mesh);
        Assert.Equal(units[0].Transform.Position + new Vector3(0, proj.y_offset, 0), copy.Transform.Position);
        Assert.Equal(new Vector3(0.5f, 1, 0.5f), copy.Transform.LocalScale);
    }

    [Fact]
    public void A_moved_projector_loses_both_copies_that_stopped_overlapping_in_one_step_and_never_doubles_a_pair()
    {
        RenderFixture.Ground("near_1", new Vector3(0, 0, 0), 0.2f);
        RenderFixture.Ground("near_2", new Vector3(0.5f, 0, 0), 0.2f);
        RenderFixture.Ground("far", new Vector3(6, 0, 0), 0.2f);
        var proj = Projector("proj", new Vector3(0, 10, 0), size: 1f);
        f.Frames(3);
        var manager = CProjectorManager.getInstance();
        Assert.Equal(2, manager._ProjectorDict[proj].Count);

        // Both near units stop overlapping in the same step. A loop that removes entries from the
        // list it walks could skip the second one, which the single name left here rules out.
        proj.Transform.Position = new Vector3(6, 10, 0);
        f.Frames(3);
        Assert.Equal(["proj__far"], manager._ProjectorDict[proj].Select(p => p.Owner.Name));
        Assert.Single(manager._ProjectorRenderList);
        // With one projector in the scene, a unit can have one copy at most; a longer list would
        // mean a leftover or doubled pair.
        Assert.All(manager._UnitDict.Values, l => Assert.True(l.Count <= 1));
        Assert.Single(manager.Transform.Children);

        // Back again, twice dirty: still one copy a pair.
        proj.Transform.Position = new Vector3(0, 10, 0);
        f.Frames(2);
        // Forces another rebuild with nothing moved. Pairs that already exist must be recognised,
        // or the count would grow from 2 to 4.
        proj.dirty = true;
        f.Frames(2);
        Assert.Equal(2, manager._ProjectorRenderList.Count);
        Assert.Equal(manager._ProjectorRenderList.Count, manager._ProjectorRenderList.Select(p => (p._Projector, p._RenderUnit)).Distinct().Count());
    }

    [Fact]
    public void A_projector_at_rest_or_moved_within_the_tolerance_is_not_rebuilt_and_keeps_its_copies()
    {
        RenderFixture.Ground("ground", Vector3.Zero, 0.5f);
        var proj = Projector("proj", new Vector3(0, 10, 0));
        f.Frames(3);
        // Held so that the check below can tell a kept copy from one destroyed and made again,
        // which the list alone would not show.
        var copy = CProjectorManager.getInstance()._ProjectorRenderList.Single();
        var matrix = proj.m_Matrix;

        // The shift is below the tolerance, so it must not mark the projector dirty, and matrix
        // and copy have to stay as they are.
        proj.Transform.Position += new Vector3(0.000001f, 0, 0);
        proj.material!.SetMatrix(CProjector.MatrixProperty, Matrix4x4.Identity);
        f.Frames(2);
        Assert.False(proj.dirty);
        Assert.Equal(matrix, proj.m_Matrix);
        Assert.True(copy.IsAlive());
        // The matrix is sent only when it changed: the one set by hand stays.
        Assert.Equal(Matrix4x4.Identity, proj.material.GetMatrix(CProjector.MatrixProperty));
    }

    [Fact]
    public void A_unit_out_of_view_loses_its_copies_and_a_mesh_of_three_parts_gets_the_material_three_times()
    {
        var obj = new SceneObject("three") { Layer = Layers.Projector };
        var mesh = new Mesh("three parts");
        for (int s = 0; s < 3; s++)
        {
            // A new mesh already has its first part open, so only the second and third are started
            // here.
            if (s > 0) mesh.StartSubMesh();
            // Index of the part's first vertex; the triangle is counted from it so that it uses
            // its own three vertices.
            int b = mesh.VertexCount;
            mesh.AddVertex(new Vertex(new Vector3(s, 0, 0), default, new Color32(255, 255, 255)));
            mesh.AddVertex(new Vertex(new Vector3(s, 0, 1), default, new Color32(255, 255, 255)));
            mesh.AddVertex(new Vertex(new Vector3(s + 1, 0, 1), default, new Color32(255, 255, 255)));
            mesh.AddTriangle(b, b + 1, b + 2);
        }
        mesh.Apply();
        obj.Add<MeshRenderer>().Mesh = mesh;
        var unit = obj.Add<CDrawRenderUnit>();
        var proj = Projector("proj", new Vector3(1, 10, 0));
        f.Frames(3);
        var copy = CProjectorManager.getInstance()._ProjectorRenderList.Single();
        var materials = copy._Renderer!.SharedMaterials;
        // One material slot for each part of the mesh, all holding the projector's material.
        Assert.Equal(3, materials.Length);
        Assert.All(materials, m => Assert.Same(proj.material, m));

        // Moves the unit out of the camera's view. One frame is enough to destroy its copy and
        // take it off the unit list, while the unit keeps its rect.
        obj.Transform.Position = new Vector3(500, 0, 0);
        f.Frame();
        Assert.False(unit.meshFilter!.IsVisible);
        Assert.False(copy.IsAlive());
        Assert.Empty(CProjectorManager.getInstance()._UnitList);
        Assert.NotNull(unit.rect);
    }

    [Fact]
    public void A_projector_without_material_pairs_but_its_copy_does_not_draw_and_no_matrix_is_sent()
    {
        RenderFixture.Ground("ground", Vector3.Zero, 0.5f);
        var proj = Projector("proj", new Vector3(0, 10, 0));
        // Cleared after building, as the helper would have filled in a material. The pair is still
        // made, but the copy's renderer stays off.
        proj.material = null;
        f.Frames(3);
        var copy = CProjectorManager.getInstance()._ProjectorRenderList.Single();
        Assert.False(copy._Renderer!.Enabled);
        // Still zero, the value before any matrix has been sent to a material.
        Assert.False(proj._LastSetMatrix != Matrix4x4.Zero);
    }

    [Fact]
    public void Disabling_a_projector_removes_its_copies_and_enabling_brings_them_back()
    {
        RenderFixture.Ground("ground", Vector3.Zero, 0.5f);
        var proj = Projector("proj", new Vector3(0, 10, 0));
        f.Frames(3);
        var manager = CProjectorManager.getInstance();
        // No frame runs between switching and checking: disabling removes the copies and the
        // projector's entry at once, and enabling pairs it again at once.
        proj.Enabled = false;
        Assert.Empty(manager._ProjectorRenderList);
        Assert.False(manager._ProjectorDict.ContainsKey(proj));
        proj.Enabled = true;
        Assert.Single(manager._ProjectorRenderList);
    }
}
