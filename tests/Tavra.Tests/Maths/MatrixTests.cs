/*
 * Checks the 4x4 matrices for placement, projection and view. The convention under test is column
 * vectors: in a product the rightmost matrix acts first, and the translation sits in the last
 * column. Points are pushed through the matrices and compared with hand-worked results within a
 * tolerance. The last test ties this form to System.Numerics, which uses row vectors and so needs
 * the transpose.
 */
namespace Tavra.Tests.Maths;

public class MatrixTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected:F5}, got {actual:F5}");

    /// <summary>
    /// Position, Euler angles and scale. The rows run from identity through a plain turn to uneven
    /// scale, and the last one mirrors x with a negative scale.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Placements => new()
    {
        { new Vector3(0, 0, 0), new Vector3(0, 0, 0), new Vector3(1, 1, 1) },
        { new Vector3(1, 2, 3), new Vector3(0, 90, 0), new Vector3(1, 1, 1) },
        { new Vector3(-5, 0.5f, 10), new Vector3(30, 45, 60), new Vector3(2, 3, 4) },
        { new Vector3(100, -200, 50), new Vector3(10, 200, 300), new Vector3(-1, 0.5f, 2) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Trs_inverse_round_trips(Vector3 position, Vector3 euler, Vector3 scale)
    {
        Matrix4x4 m = Matrix4x4.Trs(position, Quaternion.FromEuler(euler), scale);
        // A matrix must cancel its inverse from both sides, since multiplication depends on the
        // order.
        Assert.True((m * m.Inverse).ApproximatelyEquals(Matrix4x4.Identity, 1e-4f), (m * m.Inverse).ToString());
        Assert.True((m.Inverse * m).ApproximatelyEquals(Matrix4x4.Identity, 1e-4f));
        var p = new Vector3(3, -4, 5);
        // A placement matrix has the last row (0,0,0,1), so the affine and the full point
        // transforms must agree. The tolerance is wider because offsets of some hundred units lose
        // float precision.
        Near(p, m.Inverse.TransformPointAffine(m.TransformPointAffine(p)), 1e-3f);
        Near(p, m.Inverse.TransformPoint(m.TransformPoint(p)), 1e-3f);
        Near(position, m.ExtractTranslation());
    }

    [Fact]
    public void Trs_scales_then_rotates_then_moves()
    {
        Matrix4x4 m = Matrix4x4.Trs(new Vector3(10, 0, 0), Quaternion.FromEuler(0, 90, 0), new Vector3(2, 1, 1));
        // (0,0,1) scaled stays, turned a quarter about y becomes (1,0,0), then moved.
        Near(new Vector3(11, 0, 0), m.TransformPointAffine(Vector3.Forward));
        // (1,0,0) scaled to (2,0,0), turned to (0,0,-2), moved.
        Near(new Vector3(10, 0, -2), m.TransformPointAffine(Vector3.Right));
        // A direction skips the translation but keeps the scale, so its length is 2 here.
        Near(new Vector3(0, 0, -2), m.TransformDirection(Vector3.Right));
        Assert.Equal(new Vector4(10, 0, 0, 1), m.GetColumn(3));
        // Spells out the order in the product: scaling stands rightmost and acts first.
        Assert.Equal(m, Matrix4x4.Translation(new Vector3(10, 0, 0)) * Matrix4x4.Rotation(Quaternion.FromEuler(0, 90, 0)) * Matrix4x4.Scaling(new Vector3(2, 1, 1)));
        Assert.True(Quaternion.FromEuler(0, 90, 0) == m.ExtractRotation());
        Near(new Vector3(2, 1, 1), m.ExtractScale());
    }

    /// <summary>
    /// Flattening y makes the determinant 0. TryInvert reports this, while the Inverse property
    /// gives the zero matrix rather than throwing, so callers who need to know must use TryInvert.
    /// </summary>
    [Fact]
    public void Singular_matrix_has_no_inverse()
    {
        Matrix4x4 flat = Matrix4x4.Scaling(new Vector3(1, 0, 1));
        Assert.False(flat.TryInvert(out _));
        Assert.Equal(Matrix4x4.Zero, flat.Inverse);
    }

    [Theory]
    // Near plane maps to z -1, far plane to +1, the edges of the view to x, y = +-1.
    [InlineData(0, 0, 1, 0, 0, -1)]
    [InlineData(0, 0, 100, 0, 0, 1)]
    [InlineData(2, 1, 1, 1, 1, -1)]
    [InlineData(-20, 10, 10, -1, 1, 0.8181818)]
    public void Perspective_maps_the_view_frustum_to_the_unit_cube(float x, float y, float z, float nx, float ny, float nz)
    {
        // 90 degrees vertically, twice as wide as tall: at depth d the view spans +-d up and +-2d across.
        Matrix4x4 p = Matrix4x4.Perspective(90f, 2f, 1f, 100f);
        // For depth 10 the last row works out as x = -20 / (10 * 2) = -1, y = 10 / 10 = 1 and z =
        // 101/99 - 200 / (99 * 10) = 0.818. Depth is not linear: a tenth of the way out already
        // uses most of the range.
        Near(new Vector3(nx, ny, nz), p.TransformPoint(new Vector3(x, y, z)));
    }

    [Fact]
    public void Orthographic_and_view_matrices()
    {
        Matrix4x4 o = Matrix4x4.Orthographic(-4, 4, -2, 2, 0.5f, 10.5f);
        Near(new Vector3(-1, -1, -1), o.TransformPoint(new Vector3(-4, -2, 0.5f)));
        // Each axis maps linearly: x = 2 is three quarters of the way from -4 to 4, hence 0.5, and
        // z = 10.5 is the far plane, hence 1.
        Near(new Vector3(0.5f, 0, 1), o.TransformPoint(new Vector3(2, 0, 10.5f)));

        // An eye at (0,0,-10) looking at the origin sees it 10 ahead; one on the right looking left sees
        // the origin ahead and +z on its right.
        Near(new Vector3(0, 0, 10), Matrix4x4.ViewLookingAt(new Vector3(0, 0, -10), Vector3.Zero, Vector3.Up).TransformPoint(Vector3.Zero));
        // View space looks along +z, so points ahead of the eye have positive depth. With up as y
        // and the view toward -x, right is +z.
        Matrix4x4 side = Matrix4x4.ViewLookingAt(new Vector3(5, 0, 0), Vector3.Zero, Vector3.Up);
        Near(new Vector3(0, 0, 5), side.TransformPoint(Vector3.Zero));
        Near(new Vector3(1, 0, 5), side.TransformPoint(Vector3.Forward));
    }

    [Fact]
    public void Row_vector_form_is_the_transpose()
    {
        Matrix4x4 m = Matrix4x4.Trs(new Vector3(1, 2, 3), Quaternion.FromEuler(10, 20, 30), Vector3.One);
        var p = new Vector3(4, 5, 6);
        // The same point must land in the same place through either library, which holds only if
        // the conversion transposes.
        Near(m.TransformPointAffine(p), System.Numerics.Vector3.Transform(p, m.ToRowVectorForm()));
        Assert.Equal(m, Matrix4x4.FromRowVectorForm(m.ToRowVectorForm()));
        // The indexer takes row, then column: row 0, column 3 is the x translation.
        Assert.Equal(m[0, 3], m.GetRow(0).W);
    }
}
