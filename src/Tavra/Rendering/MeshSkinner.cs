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
        int count = Math.Min(vertices.Length, target.Length);
        for (int i = 0; i < count; i++)
        {
            ref readonly var v = ref vertices[i];
            ref var o = ref target[i];
            o = v;
            if (i >= weights.Length) continue;
            ref readonly var w = ref weights[i];
            Vector4 r0 = default, r1 = default, r2 = default;
            Accumulate(palette, jointCount, w.Joint0, w.Weight0, ref r0, ref r1, ref r2);
            Accumulate(palette, jointCount, w.Joint1, w.Weight1, ref r0, ref r1, ref r2);
            Accumulate(palette, jointCount, w.Joint2, w.Weight2, ref r0, ref r1, ref r2);
            Accumulate(palette, jointCount, w.Joint3, w.Weight3, ref r0, ref r1, ref r2);
            float x = v.Position.X, y = v.Position.Y, z = v.Position.Z;
            o.Position = new Vector3(r0.X * x + r0.Y * y + r0.Z * z + r0.W, r1.X * x + r1.Y * y + r1.Z * z + r1.W, r2.X * x + r2.Y * y + r2.Z * z + r2.W);
            x = v.Normal.X; y = v.Normal.Y; z = v.Normal.Z;
            var n = new Vector3(r0.X * x + r0.Y * y + r0.Z * z, r1.X * x + r1.Y * y + r1.Z * z, r2.X * x + r2.Y * y + r2.Z * z);
            float length = MathF.Sqrt(n.X * n.X + n.Y * n.Y + n.Z * n.Z);
            o.Normal = length > 1e-12f ? n / length : v.Normal;
        }
    }

    private static void Accumulate(ReadOnlySpan<Vector4> palette, int jointCount, int joint, float weight, ref Vector4 r0, ref Vector4 r1, ref Vector4 r2)
    {
        if (weight == 0) return;
        if (joint >= jointCount)
        {
            r0 += new Vector4(weight, 0, 0, 0);
            r1 += new Vector4(0, weight, 0, 0);
            r2 += new Vector4(0, 0, weight, 0);
            return;
        }
        int at = joint * 3;
        r0 += palette[at] * weight;
        r1 += palette[at + 1] * weight;
        r2 += palette[at + 2] * weight;
    }
}
