using System.Runtime.InteropServices;
using SN = System.Numerics;

namespace Tavra;

/// <summary>The CPU skinning loop: each vertex moved by the weighted sum of its joints' 4x3 matrices.</summary>
internal static class MeshSkinner
{
    /// <summary>
    /// Writes the skinned positions and normals of <paramref name="source"/> into <paramref name="target"/>
    /// (same vertex count; other fields copied). Joints past the palette count as the identity.
    /// </summary>
    public static void Skin(Mesh source, ReadOnlySpan<Vector4> palette, int jointCount, Span<Vertex> target)
    {
        var vertices = source.Vertices;
        var weights = source.SkinWeights;
        // Three rows a joint as numerics vectors (the same four floats), so the sums run on SIMD lanes.
        var rows = MemoryMarshal.Cast<Vector4, SN.Vector4>(palette);
        int count = Math.Min(vertices.Length, target.Length);
        for (int i = 0; i < count; i++)
        {
            ref readonly var v = ref vertices[i];
            ref var o = ref target[i];
            o = v;
            if (i >= weights.Length) continue;
            ref readonly var w = ref weights[i];
            SN.Vector4 r0, r1, r2;
            if (w.Weight0 == 1 && w.Joint0 < jointCount)
            {
                // Most vertices follow one joint.
                int at = w.Joint0 * 3;
                r0 = rows[at];
                r1 = rows[at + 1];
                r2 = rows[at + 2];
            }
            else
            {
                r0 = r1 = r2 = SN.Vector4.Zero;
                Accumulate(rows, jointCount, w.Joint0, w.Weight0, ref r0, ref r1, ref r2);
                Accumulate(rows, jointCount, w.Joint1, w.Weight1, ref r0, ref r1, ref r2);
                Accumulate(rows, jointCount, w.Joint2, w.Weight2, ref r0, ref r1, ref r2);
                Accumulate(rows, jointCount, w.Joint3, w.Weight3, ref r0, ref r1, ref r2);
            }
            var p = new SN.Vector4(v.Position.X, v.Position.Y, v.Position.Z, 1);
            o.Position = new Vector3(SN.Vector4.Dot(r0, p), SN.Vector4.Dot(r1, p), SN.Vector4.Dot(r2, p));
            var n = new SN.Vector4(v.Normal.X, v.Normal.Y, v.Normal.Z, 0);
            var moved = new SN.Vector3(SN.Vector4.Dot(r0, n), SN.Vector4.Dot(r1, n), SN.Vector4.Dot(r2, n));
            float lengthSquared = moved.LengthSquared();
            o.Normal = lengthSquared > 1e-24f ? (Vector3)(moved / MathF.Sqrt(lengthSquared)) : v.Normal;
        }
    }

    private static void Accumulate(ReadOnlySpan<SN.Vector4> rows, int jointCount, int joint, float weight, ref SN.Vector4 r0, ref SN.Vector4 r1, ref SN.Vector4 r2)
    {
        if (weight == 0) return;
        if (joint >= jointCount)
        {
            r0 += new SN.Vector4(weight, 0, 0, 0);
            r1 += new SN.Vector4(0, weight, 0, 0);
            r2 += new SN.Vector4(0, 0, weight, 0);
            return;
        }
        int at = joint * 3;
        r0 += rows[at] * weight;
        r1 += rows[at + 1] * weight;
        r2 += rows[at + 2] * weight;
    }
}
