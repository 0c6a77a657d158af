using System.Globalization;
using SN = System.Numerics;

namespace Tavra;

/// <summary>
/// A 4x4 matrix that acts on column vectors: p' = M * p, so A * B applies B first.
/// Entries are read as this[row, column]. Projections map view space (left-handed, looking
/// along +z) to clip space with x, y and z in [-1, 1] after the divide, near at -1, far at +1.
/// </summary>
public struct Matrix4x4 : IEquatable<Matrix4x4>
{
    // Stored with the same row/column layout, so products and inverses are the numerics ones (SIMD).
    private SN.Matrix4x4 _m;

    private Matrix4x4(SN.Matrix4x4 m) { _m = m; }

    /// <summary>A matrix from four columns.</summary>
    public Matrix4x4(Vector4 column0, Vector4 column1, Vector4 column2, Vector4 column3)
    {
        _m = new SN.Matrix4x4(
            column0.X, column1.X, column2.X, column3.X,
            column0.Y, column1.Y, column2.Y, column3.Y,
            column0.Z, column1.Z, column2.Z, column3.Z,
            column0.W, column1.W, column2.W, column3.W);
    }

    public static Matrix4x4 Identity => new(SN.Matrix4x4.Identity);
    public static Matrix4x4 Zero => default;

    public float this[int row, int column]
    {
        readonly get
        {
            CheckIndex(row, column);
            return _m[row, column];
        }
        set
        {
            CheckIndex(row, column);
            _m[row, column] = value;
        }
    }

    public readonly Vector4 GetColumn(int index) => new(this[0, index], this[1, index], this[2, index], this[3, index]);
    public readonly Vector4 GetRow(int index) => new(this[index, 0], this[index, 1], this[index, 2], this[index, 3]);

    public void SetColumn(int index, Vector4 column)
    {
        this[0, index] = column.X; this[1, index] = column.Y; this[2, index] = column.Z; this[3, index] = column.W;
    }

    public void SetRow(int index, Vector4 row)
    {
        this[index, 0] = row.X; this[index, 1] = row.Y; this[index, 2] = row.Z; this[index, 3] = row.W;
    }

    public readonly bool IsIdentity => _m.IsIdentity;
    public readonly float Determinant => _m.GetDeterminant();

    /// <summary>The inverse, or the zero matrix when this one cannot be inverted.</summary>
    public readonly Matrix4x4 Inverse => SN.Matrix4x4.Invert(_m, out SN.Matrix4x4 inverse) ? new(inverse) : Zero;

    public readonly Matrix4x4 Transposed => new(SN.Matrix4x4.Transpose(_m));

    /// <summary>Inverts this matrix; false (and no result) when it is singular.</summary>
    public readonly bool TryInvert(out Matrix4x4 inverse)
    {
        bool ok = SN.Matrix4x4.Invert(_m, out SN.Matrix4x4 result);
        inverse = new Matrix4x4(result);
        return ok;
    }

    /// <summary>Moves by t.</summary>
    public static Matrix4x4 Translation(Vector3 t)
    {
        Matrix4x4 m = Identity;
        m._m.M14 = t.X; m._m.M24 = t.Y; m._m.M34 = t.Z;
        return m;
    }

    /// <summary>Scales each axis.</summary>
    public static Matrix4x4 Scaling(Vector3 s) => new(SN.Matrix4x4.CreateScale(s));

    /// <summary>Rotates by q.</summary>
    public static Matrix4x4 Rotation(Quaternion q)
    {
        // The numerics rotation matrix acts on row vectors; ours acts on columns, so it is transposed.
        return new(SN.Matrix4x4.Transpose(SN.Matrix4x4.CreateFromQuaternion(q)));
    }

    /// <summary>Scale, then rotate, then move: the placement of an object in its parent.</summary>
    public static Matrix4x4 Trs(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        // Written out: transforms are recomputed for every moving object each frame.
        float x = rotation.X, y = rotation.Y, z = rotation.Z, w = rotation.W;
        float xx = x * x, yy = y * y, zz = z * z, xy = x * y, xz = x * z, yz = y * z, wx = w * x, wy = w * y, wz = w * z;
        Matrix4x4 m = default;
        m._m.M11 = (1f - 2f * (yy + zz)) * scale.X;
        m._m.M12 = 2f * (xy - wz) * scale.Y;
        m._m.M13 = 2f * (xz + wy) * scale.Z;
        m._m.M21 = 2f * (xy + wz) * scale.X;
        m._m.M22 = (1f - 2f * (xx + zz)) * scale.Y;
        m._m.M23 = 2f * (yz - wx) * scale.Z;
        m._m.M31 = 2f * (xz - wy) * scale.X;
        m._m.M32 = 2f * (yz + wx) * scale.Y;
        m._m.M33 = (1f - 2f * (xx + yy)) * scale.Z;
        m._m.M14 = position.X;
        m._m.M24 = position.Y;
        m._m.M34 = position.Z;
        m._m.M44 = 1f;
        return m;
    }

    /// <summary>
    /// Perspective projection. fieldOfView is the vertical angle in degrees, aspect is width over
    /// height; view space looks along +z.
    /// </summary>
    public static Matrix4x4 Perspective(float fieldOfView, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfView * MathUtil.DegToRad * 0.5f);
        float depth = far - near;
        Matrix4x4 m = Zero;
        m._m.M11 = f / aspect;
        m._m.M22 = f;
        m._m.M33 = (far + near) / depth;
        m._m.M34 = -2f * far * near / depth;
        m._m.M43 = 1f;
        return m;
    }

    /// <summary>Orthographic projection of the box [left, right] x [bottom, top] x [near, far].</summary>
    public static Matrix4x4 Orthographic(float left, float right, float bottom, float top, float near, float far)
    {
        Matrix4x4 m = Identity;
        m._m.M11 = 2f / (right - left);
        m._m.M22 = 2f / (top - bottom);
        m._m.M33 = 2f / (far - near);
        m._m.M14 = -(right + left) / (right - left);
        m._m.M24 = -(top + bottom) / (top - bottom);
        m._m.M34 = -(far + near) / (far - near);
        return m;
    }

    /// <summary>
    /// The view matrix of an eye at eye looking at target: world space to a view space with
    /// the eye at the origin, looking along +z, up along +y.
    /// </summary>
    public static Matrix4x4 ViewLookingAt(Vector3 eye, Vector3 target, Vector3 up)
    {
        Quaternion rotation = Quaternion.LookAlong(target - eye, up);
        return Trs(eye, rotation, Vector3.One).Inverse;
    }

    /// <summary>The translation part (last column).</summary>
    public readonly Vector3 ExtractTranslation() => new(_m.M14, _m.M24, _m.M34);

    /// <summary>The length of each of the first three columns: the scale of a TRS matrix, without sign.</summary>
    public readonly Vector3 ExtractScale() =>
        new(((Vector3)GetColumn(0)).Length, ((Vector3)GetColumn(1)).Length, ((Vector3)GetColumn(2)).Length);

    /// <summary>The rotation of a TRS matrix (scale divided out).</summary>
    public readonly Quaternion ExtractRotation()
    {
        Vector3 forward = GetColumn(2);
        Vector3 up = GetColumn(1);
        return Quaternion.LookAlong(forward, up);
    }

    /// <summary>Transforms a point, with the perspective divide.</summary>
    public readonly Vector3 TransformPoint(Vector3 p)
    {
        float x = _m.M11 * p.X + _m.M12 * p.Y + _m.M13 * p.Z + _m.M14;
        float y = _m.M21 * p.X + _m.M22 * p.Y + _m.M23 * p.Z + _m.M24;
        float z = _m.M31 * p.X + _m.M32 * p.Y + _m.M33 * p.Z + _m.M34;
        float w = _m.M41 * p.X + _m.M42 * p.Y + _m.M43 * p.Z + _m.M44;
        float inv = 1f / w;
        return new Vector3(x * inv, y * inv, z * inv);
    }

    /// <summary>Transforms a point by the upper 3x4 part only (no divide): for placement matrices.</summary>
    public readonly Vector3 TransformPointAffine(Vector3 p) => new(
        _m.M11 * p.X + _m.M12 * p.Y + _m.M13 * p.Z + _m.M14,
        _m.M21 * p.X + _m.M22 * p.Y + _m.M23 * p.Z + _m.M24,
        _m.M31 * p.X + _m.M32 * p.Y + _m.M33 * p.Z + _m.M34);

    /// <summary>Transforms a direction by the upper 3x3 part (no translation).</summary>
    public readonly Vector3 TransformDirection(Vector3 v) => new(
        _m.M11 * v.X + _m.M12 * v.Y + _m.M13 * v.Z,
        _m.M21 * v.X + _m.M22 * v.Y + _m.M23 * v.Z,
        _m.M31 * v.X + _m.M32 * v.Y + _m.M33 * v.Z);

    public static Matrix4x4 operator *(Matrix4x4 a, Matrix4x4 b) => new(a._m * b._m);

    public static Vector4 operator *(Matrix4x4 m, Vector4 v) => new(
        m._m.M11 * v.X + m._m.M12 * v.Y + m._m.M13 * v.Z + m._m.M14 * v.W,
        m._m.M21 * v.X + m._m.M22 * v.Y + m._m.M23 * v.Z + m._m.M24 * v.W,
        m._m.M31 * v.X + m._m.M32 * v.Y + m._m.M33 * v.Z + m._m.M34 * v.W,
        m._m.M41 * v.X + m._m.M42 * v.Y + m._m.M43 * v.Z + m._m.M44 * v.W);

    /// <summary>
    /// The same matrix for code that uses row vectors (v * M), as System.Numerics and most GPU
    /// upload paths do: the transpose.
    /// </summary>
    public readonly SN.Matrix4x4 ToRowVectorForm() => SN.Matrix4x4.Transpose(_m);

    /// <summary>The matrix as stored: System.Numerics fields holding rows of the column-vector matrix (M14 is the x move).</summary>
    internal readonly SN.Matrix4x4 ColumnVectorForm => _m;

    [System.Diagnostics.CodeAnalysis.UnscopedRef]
    internal readonly ref readonly SN.Matrix4x4 ColumnVectorFormRef => ref _m;

    public static Matrix4x4 FromRowVectorForm(SN.Matrix4x4 m) => new(SN.Matrix4x4.Transpose(m));

    public static bool operator ==(Matrix4x4 a, Matrix4x4 b) => a._m == b._m;
    public static bool operator !=(Matrix4x4 a, Matrix4x4 b) => a._m != b._m;

    public readonly bool Equals(Matrix4x4 other) => _m == other._m;
    public override readonly bool Equals(object? obj) => obj is Matrix4x4 other && Equals(other);
    public override readonly int GetHashCode() => _m.GetHashCode();

    /// <summary>True when every entry is within tolerance of the other's.</summary>
    public readonly bool ApproximatelyEquals(Matrix4x4 other, float tolerance = 1e-5f)
    {
        for (int row = 0; row < 4; row++)
            for (int column = 0; column < 4; column++)
                if (MathF.Abs(_m[row, column] - other._m[row, column]) > tolerance) return false;
        return true;
    }

    public override readonly string ToString()
    {
        SN.Matrix4x4 m = _m;
        var lines = new string[4];
        for (int row = 0; row < 4; row++)
        {
            int r = row;
            lines[row] = string.Join("\t", Enumerable.Range(0, 4).Select(c => m[r, c].ToString("F5", CultureInfo.InvariantCulture)));
        }
        return string.Join("\n", lines);
    }

    private static void CheckIndex(int row, int column)
    {
        if ((uint)row > 3 || (uint)column > 3)
            throw new IndexOutOfRangeException($"Matrix4x4 entries are [0..3, 0..3], not [{row}, {column}].");
    }
}
