using System.Text.Json;
using Tavra;

namespace Packer;

/// <summary>
/// Writes figures as ".glb" models (the same bytes every run): the joints as a node tree with mark nodes
/// under them, one skinned mesh of flat-coloured boxes (vertex colours, one white material), the skin with
/// its inverse binds, and the clips as animations with their wrap mode and events in the animation's
/// extras. Figures are described in the engine's axes; the file is in glTF's, so x is negated (positions,
/// translations; rotations (x, -y, -z, w); matrices S*M*S) and triangles are reversed on the way out,
/// exactly undoing what the engine's reader does.
/// </summary>
public static class AvatarGenerator
{
    /// <summary>Writes every sample figure into <paramref name="folder"/> as NAME.glb; returns the files written.</summary>
    public static IReadOnlyList<string> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        foreach (var figure in AvatarFigures.All)
        {
            var path = Path.Combine(folder, figure.Name + ".glb");
            File.WriteAllBytes(path, Write(figure));
            written.Add(path);
        }
        return written;
    }

    public static byte[] Write(Figure figure)
    {
        var data = new GlbWriter();
        var (positions, normals, colors, joints, weights, indices) = Geometry(figure);
        int position = data.AddFloats(positions, "VEC3", 3, bounds: true);
        int normal = data.AddFloats(normals, "VEC3", 3);
        int color = data.AddBytes(colors, "VEC4", 4, normalized: true);
        int joint = data.AddBytes(joints, "VEC4", 4, normalized: false);
        int weight = data.AddFloats(weights, "VEC4", 4);
        int index = data.AddShorts(indices, "SCALAR", 1);
        var binds = new float[figure.Joints.Length * 16];
        for (int j = 0; j < figure.Joints.Length; j++)
        {
            // At rest no joint turns: the inverse bind is the move back from the joint's rest position.
            var inverse = ToGltf(Matrix4x4.Translation(-figure.RestPosition(j)));
            for (int c = 0; c < 4; c++)
            for (int r = 0; r < 4; r++)
                binds[j * 16 + c * 4 + r] = inverse[r, c];
        }
        int bindAccessor = data.AddFloats(binds, "MAT4", 16);
        var clips = figure.Clips.Select(c => Clip(figure, c, data)).ToArray();

        int markStart = figure.Joints.Length;
        int body = markStart + figure.Marks.Length;
        var json = GlbWriter.Json(w =>
        {
            w.WriteStartObject("asset");
            w.WriteString("version", "2.0");
            w.WriteString("generator", "Tavra Packer avatar");
            w.WriteEndObject();
            w.WriteNumber("scene", 0);
            w.WriteStartArray("scenes");
            w.WriteStartObject();
            w.WriteStartArray("nodes");
            w.WriteNumberValue(0);
            w.WriteNumberValue(body);
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndArray();

            w.WriteStartArray("nodes");
            for (int j = 0; j < figure.Joints.Length; j++)
            {
                var children = Enumerable.Range(0, figure.Joints.Length).Where(c => figure.Joints[c].Parent == j)
                    .Concat(Enumerable.Range(0, figure.Marks.Length).Where(m => figure.Marks[m].Joint == j).Select(m => markStart + m)).ToArray();
                Node(w, figure.Joints[j].Name, figure.Joints[j].Offset, children);
            }
            foreach (var mark in figure.Marks) Node(w, mark.Name, mark.Offset, []);
            w.WriteStartObject();
            w.WriteString("name", "body");
            w.WriteNumber("mesh", 0);
            w.WriteNumber("skin", 0);
            w.WriteEndObject();
            w.WriteEndArray();

            w.WriteStartArray("meshes");
            w.WriteStartObject();
            w.WriteString("name", "body");
            w.WriteStartArray("primitives");
            w.WriteStartObject();
            w.WriteStartObject("attributes");
            w.WriteNumber("POSITION", position);
            w.WriteNumber("NORMAL", normal);
            w.WriteNumber("COLOR_0", color);
            w.WriteNumber("JOINTS_0", joint);
            w.WriteNumber("WEIGHTS_0", weight);
            w.WriteEndObject();
            w.WriteNumber("indices", index);
            w.WriteNumber("material", 0);
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndArray();

            w.WriteStartArray("materials");
            w.WriteStartObject();
            w.WriteString("name", "body");
            w.WriteStartObject("pbrMetallicRoughness");
            w.WriteStartArray("baseColorFactor");
            for (int i = 0; i < 4; i++) w.WriteNumberValue(1);
            w.WriteEndArray();
            w.WriteNumber("metallicFactor", 0);
            w.WriteNumber("roughnessFactor", 1);
            w.WriteEndObject();
            w.WriteEndObject();
            w.WriteEndArray();

            w.WriteStartArray("skins");
            w.WriteStartObject();
            w.WriteNumber("inverseBindMatrices", bindAccessor);
            w.WriteNumber("skeleton", 0);
            w.WriteStartArray("joints");
            for (int j = 0; j < figure.Joints.Length; j++) w.WriteNumberValue(j);
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndArray();

            w.WriteStartArray("animations");
            foreach (var write in clips) write(w);
            w.WriteEndArray();

            data.WriteData(w);
        });
        var glb = data.Container(json);
        Verify(figure.Name, glb);
        return glb;
    }

    /// <summary>Reads the file back with an independent glTF reader and with the engine's, so a generator fault never reaches a bundle.</summary>
    private static void Verify(string name, byte[] glb)
    {
        try
        {
            SharpGLTF.Schema2.ModelRoot.ParseGLB(new ArraySegment<byte>(glb));
            GlbReader.Read(glb, name);
        }
        catch (Exception e)
        {
            throw new PackerException($"generated model {name} does not read back: {e.Message}");
        }
    }

    private static void Node(Utf8JsonWriter w, string name, Vector3 offset, int[] children)
    {
        w.WriteStartObject();
        w.WriteString("name", name);
        if (children.Length > 0)
        {
            w.WriteStartArray("children");
            foreach (int c in children) w.WriteNumberValue(c);
            w.WriteEndArray();
        }
        if (offset != Vector3.Zero)
        {
            w.WriteStartArray("translation");
            w.WriteNumberValue(-offset.X);
            w.WriteNumberValue(offset.Y);
            w.WriteNumberValue(offset.Z);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    /// <summary>The clip's samplers go into the data now; the returned call writes its JSON.</summary>
    private static Action<Utf8JsonWriter> Clip(Figure figure, FigureClip clip, GlbWriter data)
    {
        var samplers = new List<(int Input, int Output)>();
        foreach (var track in clip.Tracks)
        {
            int input = data.AddFloats(track.Times, "SCALAR", 1, bounds: true);
            var values = new List<float>();
            foreach (var degrees in track.Degrees)
            {
                var q = Quaternion.FromEuler(degrees);
                // Engine rotation (x, y, z, w) is (x, -y, -z, w) in glTF's axes.
                float[] rotation = [q.X, -q.Y, -q.Z, q.W];
                if (clip.Interpolation == KeyInterpolation.Cubic) values.AddRange([0, 0, 0, 0]);
                values.AddRange(rotation);
                if (clip.Interpolation == KeyInterpolation.Cubic) values.AddRange([0, 0, 0, 0]);
            }
            samplers.Add((input, data.AddFloats(values.ToArray(), "VEC4", 4)));
        }
        string interpolation = clip.Interpolation switch
        {
            KeyInterpolation.Step => "STEP",
            KeyInterpolation.Cubic => "CUBICSPLINE",
            _ => "LINEAR",
        };
        return w =>
        {
            w.WriteStartObject();
            w.WriteString("name", clip.Name);
            w.WriteStartArray("channels");
            for (int i = 0; i < clip.Tracks.Length; i++)
            {
                w.WriteStartObject();
                w.WriteNumber("sampler", i);
                w.WriteStartObject("target");
                w.WriteNumber("node", clip.Tracks[i].Joint);
                w.WriteString("path", "rotation");
                w.WriteEndObject();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("samplers");
            foreach (var (input, output) in samplers)
            {
                w.WriteStartObject();
                w.WriteNumber("input", input);
                w.WriteString("interpolation", interpolation);
                w.WriteNumber("output", output);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartObject("extras");
            w.WriteString("wrapMode", clip.Wrap.ToString());
            w.WriteStartArray("events");
            foreach (var e in clip.Events)
            {
                w.WriteStartObject();
                w.WriteNumber("time", e.Time);
                w.WriteString("name", e.Name);
                w.WriteString("parameter", e.Parameter);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndObject();
        };
    }

    /// <summary>The boxes as vertices in glTF's axes (x negated) and triangles reversed.</summary>
    private static (float[] Positions, float[] Normals, byte[] Colors, byte[] Joints, float[] Weights, ushort[] Indices) Geometry(Figure figure)
    {
        var positions = new List<float>();
        var normals = new List<float>();
        var colors = new List<byte>();
        var joints = new List<byte>();
        var weights = new List<float>();
        var indices = new List<ushort>();
        Vector3[] faceNormals = [new(0, 0, -1), new(0, 0, 1), new(-1, 0, 0), new(1, 0, 0), new(0, -1, 0), new(0, 1, 0)];
        foreach (var box in figure.Boxes)
        {
            var half = box.Size * 0.5f;
            var c = figure.Colors[box.ColorRole];
            // Where a bending box meets its neighbour: the rest position of the child joint of the two.
            Vector3? meeting = box.BlendJoint < 0 ? null
                : figure.RestPosition(figure.Joints[box.BlendJoint].Parent == box.Joint ? box.BlendJoint : box.Joint);
            foreach (var n in faceNormals)
            {
                // Seen from outside (looking along -n): right = up x forward in the engine's left-handed axes.
                var up = MathF.Abs(n.Y) > 0.5f ? new Vector3(0, 0, 1) : new Vector3(0, 1, 0);
                var forward = -n;
                var right = Vector3.Cross(up, forward);
                var center = box.Center + Vector3.Multiply(n, half);
                Vector3 Extent(Vector3 axis) => Vector3.Multiply(axis, half);
                Vector3[] corners = [center - Extent(right) - Extent(up), center - Extent(right) + Extent(up), center + Extent(right) + Extent(up), center + Extent(right) - Extent(up)];
                int first = positions.Count / 3;
                foreach (var p in corners)
                {
                    positions.AddRange([-p.X, p.Y, p.Z]);
                    normals.AddRange([-n.X, n.Y, n.Z]);
                    colors.AddRange([c.R, c.G, c.B, 255]);
                    bool bends = meeting is { } m && (p - m).Length < 0.1f;
                    if (bends)
                    {
                        joints.AddRange([(byte)box.Joint, (byte)box.BlendJoint, 0, 0]);
                        weights.AddRange([0.5f, 0.5f, 0, 0]);
                    }
                    else
                    {
                        joints.AddRange([(byte)box.Joint, 0, 0, 0]);
                        weights.AddRange([1, 0, 0, 0]);
                    }
                }
                // Engine fronts are (0, 1, 2), (0, 2, 3) clockwise; mirrored into glTF they are written reversed.
                indices.AddRange([(ushort)first, (ushort)(first + 2), (ushort)(first + 1), (ushort)first, (ushort)(first + 3), (ushort)(first + 2)]);
            }
        }
        return (positions.ToArray(), normals.ToArray(), colors.ToArray(), joints.ToArray(), weights.ToArray(), indices.ToArray());
    }

    /// <summary>S*M*S: an engine matrix in glTF's axes.</summary>
    private static Matrix4x4 ToGltf(Matrix4x4 m)
    {
        for (int i = 1; i < 4; i++)
        {
            m[0, i] = -m[0, i];
            m[i, 0] = -m[i, 0];
        }
        return m;
    }
}
