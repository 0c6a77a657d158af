/*
 * Turns the bytes of one .glb file into a ModelData in a single pass. Read splits the container
 * and parses the JSON, then Model reads the sections in dependency order: buffer and accessors,
 * node tree, skins, materials, meshes, the nodes themselves, and last the animations, which need
 * finished nodes for their paths. Vertices, matrices and curve values are converted to the
 * engine's axes where they are read, so later steps see engine space. The class keeps no state;
 * one warnings list travels through the steps and ends up in the result.
 */
using System.Buffers.Binary;
using System.Text.Json;

namespace Tavra;

/// <summary>
/// Reads and checks a binary glTF 2.0 model (".glb") into <see cref="ModelData"/>, on any thread. The file
/// is outside input: the container, the JSON, every buffer view and accessor, the node tree, the skins and
/// the animations are checked, and the first failed check refuses the whole model with an
/// <see cref="InvalidDataException"/> that names it. A model reads nothing outside its file (a buffer with a
/// uri is refused). Points, lines, morph targets and images that do not decode are skipped with a warning;
/// strips and fans become triangles. glTF's right-handed axes become the engine's by negating x
/// (positions, normals, translations; rotations (x, -y, -z, w); matrices S*M*S) and reversing triangles,
/// so fronts stay clockwise as seen and a figure facing +z has its right hand at +x.
/// </summary>
internal static class GlbReader
{
    public const uint Magic = 0x46546C67; // "glTF"
    /// <summary>
    /// Type the first chunk must carry; Container refuses the file otherwise.
    /// </summary>
    public const uint JsonChunk = 0x4E4F534A;
    /// <summary>
    /// Type under which the second chunk is taken as binary data. A second chunk of another type is
    /// passed over, which leaves the model without a BIN.
    /// </summary>
    public const uint BinChunk = 0x004E4942;
    /// <summary>
    /// Limit for one skin, not for the whole model.
    /// </summary>
    public const int MaxJoints = 1024;
    public const int MaxNodes = 10_000;
    /// <summary>
    /// Deepest level a node may have, with a root counted as level 1.
    /// </summary>
    public const int MaxDepth = 64;

    /// <summary>
    /// name and shader are handed through to the result; the checks use only the bytes.
    /// </summary>
    public static ModelData Read(byte[] bytes, string name, string shader = BuiltinShaders.Diffuse)
    {
        var (json, bin) = Container(bytes);
        // Checked before parsing, so broken text ends in the InvalidDataException callers expect
        // and later steps can take strings as valid UTF-8.
        if (!System.Text.Unicode.Utf8.IsValid(json.Span)) throw new InvalidDataException("JSON: not UTF-8 text");
        JsonDocument document;
        try
        {
            // This limits the nesting of the JSON text. It is separate from the node depth limit,
            // since nodes form a flat list and refer to each other by index.
            document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 64 });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("JSON: not valid JSON: " + e.Message);
        }
        // JsonElements are views into the document and unusable after its disposal, so the whole
        // model is built inside this block.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("JSON: not an object");
            return Model(root, bin, name, shader);
        }
    }

    /// <summary>The 12-byte header and the chunks: JSON first, then an optional BIN.</summary>
    private static (ReadOnlyMemory<byte> Json, ReadOnlyMemory<byte>? Bin) Container(byte[] bytes)
    {
        // The length test comes first so that the three header reads at 0, 4 and 8 stay inside the
        // array.
        if (bytes.Length < 12 || BinaryPrimitives.ReadUInt32LittleEndian(bytes) != Magic) throw new InvalidDataException("magic: not a binary glTF file");
        uint version = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4));
        if (version != 2) throw new InvalidDataException($"version: {version}, not 2");
        uint length = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(8));
        // Must match exactly: a cut-off file and one with extra bytes at the end are both refused.
        if (length != bytes.Length) throw new InvalidDataException($"length: the header says {length} bytes, the file has {bytes.Length}");
        ReadOnlyMemory<byte>? json = null, bin = null;
        // Kept as long because a chunk may claim up to 4,294,967,295 bytes; in int arithmetic the
        // end test could overflow and let it pass.
        long at = 12;
        int chunk = 0;
        while (at < bytes.Length)
        {
            if (at + 8 > bytes.Length) throw new InvalidDataException($"chunks: chunk {chunk}'s header lies past the end");
            long size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan((int)at));
            uint type = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan((int)at + 4));
            if (at + 8 + size > bytes.Length) throw new InvalidDataException($"chunks: chunk {chunk} of {size} bytes runs past the end");
            // A window onto the input array, not a copy. The casts fit because the chunk was just
            // shown to end within the array.
            var data = new ReadOnlyMemory<byte>(bytes, (int)at + 8, (int)size);
            if (chunk == 0 && type != JsonChunk) throw new InvalidDataException("chunks: the first chunk is not JSON");
            // Chunks after the second, and a second one of another type, are stepped over without
            // an error.
            if (chunk == 0) json = data;
            else if (chunk == 1 && type == BinChunk) bin = data;
            // Moves past the 8-byte chunk header and the data: a first chunk of 20 bytes at 12
            // puts the next header at 40.
            at += 8 + size;
            chunk++;
        }
        // Reached only by a file of exactly 12 bytes, for which the loop does not run.
        if (json is null) throw new InvalidDataException("chunks: no JSON chunk");
        return (json.Value, bin);
    }

    /// <summary>
    /// Skins, materials and meshes are read before the nodes are built, because each node's mesh
    /// and skin index is checked against those finished arrays.
    /// </summary>
    private static ModelData Model(JsonElement root, ReadOnlyMemory<byte>? bin, string name, string shader)
    {
        var warnings = new List<string>();
        // An absent or empty list passes. Anything listed refuses the model, since a required
        // extension may change what the rest of the data means.
        if (root.TryGetProperty("extensionsRequired", out var required) && (required.ValueKind != JsonValueKind.Array || required.GetArrayLength() > 0))
            throw new InvalidDataException("extensionsRequired: the model needs extensions that are not read (" + required.GetRawText() + ")");
        // Any 2.x version passes, such as "2.0" or "2.1"; a missing version is refused.
        if (!root.TryGetProperty("asset", out var asset) || GltfJson.OptionalText(asset, "version") is not { } version || !version.StartsWith("2.", StringComparison.Ordinal))
            throw new InvalidDataException("asset: no glTF 2 version");
        var buffer = Buffer(root, bin);
        var accessors = new GltfAccessors(root, buffer);
        var nodes = Nodes(root);
        var names = NodeNames(root, nodes);
        var skins = Skins(root, accessors, nodes.Length);
        var materials = Materials(root, buffer, warnings);
        var meshes = Meshes(root, accessors, materials.Length, warnings);
        var modelNodes = new ModelNode[nodes.Length];
        for (int i = 0; i < nodes.Length; i++)
        {
            var (parent, children, json) = nodes[i];
            string where = $"node {i}";
            // -1 stands for no mesh, and likewise for no skin below.
            int mesh = GltfJson.Int(json, "mesh", where, -1);
            int skin = GltfJson.Int(json, "skin", where, -1);
            if (mesh < -1 || mesh >= meshes.Length) throw new InvalidDataException($"{where}: mesh {mesh} does not exist");
            if (skin < -1 || skin >= skins.Length) throw new InvalidDataException($"{where}: skin {skin} does not exist");
            // A mesh and a skin first meet at a node, so the joint range can only be checked here.
            // Joint 24 with a skin of 24 joints is refused, as the last valid one is 23. An
            // unskinned mesh has MaxJoint -1 and passes.
            if (mesh >= 0 && skin >= 0 && meshes[mesh].MaxJoint >= skins[skin].Joints.Length)
                throw new InvalidDataException($"joints: mesh {mesh} names joint {meshes[mesh].MaxJoint}, past the {skins[skin].Joints.Length} of skin {skin}");
            var (t, r, s) = Placement(json, where);
            modelNodes[i] = new ModelNode(names[i], parent, children, t, r, s, mesh, skin);
        }
        // Runs after the loop because curves address nodes by path, built from the names and
        // parents in modelNodes.
        var clips = Animations(root, accessors, nodes.Length, modelNodes, warnings);
        // Roots come out in ascending node order, and the warnings list is the same one the steps
        // above wrote to.
        return new ModelData
        {
            Name = name,
            Nodes = modelNodes,
            Roots = Enumerable.Range(0, nodes.Length).Where(i => nodes[i].Parent < 0).ToArray(),
            Meshes = meshes,
            Skins = skins,
            Materials = materials,
            Clips = clips,
            Warnings = warnings,
            Shader = shader,
        };
    }

    /// <summary>
    /// Returns the single buffer as a slice of the BIN chunk, so nothing is copied.
    /// </summary>
    private static ReadOnlyMemory<byte> Buffer(JsonElement root, ReadOnlyMemory<byte>? bin)
    {
        var buffers = GltfJson.List(root, "buffers", "buffers");
        // A model without buffers is allowed and gets empty memory.
        if (buffers.Length == 0) return ReadOnlyMemory<byte>.Empty;
        if (buffers.Length > 1) throw new InvalidDataException($"buffers: {buffers.Length} buffers; a model has one, its BIN chunk");
        var b = buffers[0];
        if (b.ValueKind != JsonValueKind.Object) throw new InvalidDataException("buffers: buffer 0 is not an object");
        if (b.TryGetProperty("uri", out _)) throw new InvalidDataException("buffers: buffer 0 has a uri (a model reads nothing outside its file)");
        long length = GltfJson.Long(b, "byteLength", "buffer 0");
        if (bin is null) throw new InvalidDataException("buffers: buffer 0 has no BIN chunk");
        // The chunk is padded to four bytes; the buffer may be up to three shorter.
        if (length < 0 || length > bin.Value.Length) throw new InvalidDataException($"buffers: buffer 0 of {length} bytes is past its BIN chunk of {bin.Value.Length}");
        // The cast is exact: length was just bounded by the chunk's length, which is an int.
        return bin.Value[..(int)length];
    }

    /// <summary>The node tree: each node's parent and children, checked for range, second parents, cycles, size and depth.</summary>
    private static (int Parent, int[] Children, JsonElement Json)[] Nodes(JsonElement root)
    {
        var list = GltfJson.List(root, "nodes", "nodes");
        if (list.Length > MaxNodes) throw new InvalidDataException($"nodes: {list.Length} nodes, over {MaxNodes}");
        var parent = new int[list.Length];
        // -1 marks a node that no other node has claimed as a child; those left at -1 are the
        // roots.
        Array.Fill(parent, -1);
        var children = new int[list.Length][];
        for (int i = 0; i < list.Length; i++)
        {
            if (list[i].ValueKind != JsonValueKind.Object) throw new InvalidDataException($"node {i}: not an object");
            var kids = GltfJson.List(list[i], "children", $"node {i}");
            children[i] = new int[kids.Length];
            for (int k = 0; k < kids.Length; k++)
            {
                // A child that is not a whole number becomes -1 and fails the range test below,
                // where the raw text is reported.
                int c = kids[k].IsInt32(out int n) ? n : -1;
                if (c < 0 || c >= list.Length) throw new InvalidDataException($"nodes: node {i} has child {kids[k].GetRawText()}, which does not exist");
                if (c == i) throw new InvalidDataException($"nodes: node {i} is its own child (a cycle)");
                // With one parent at most, the nodes form trees or closed loops, which the walk
                // below relies on. This also catches a child listed twice by the same node.
                if (parent[c] >= 0) throw new InvalidDataException($"nodes: node {c} has a second parent ({parent[c]} and {i})");
                parent[c] = i;
                children[i][k] = c;
            }
        }
        // Every node must hang from a root; what does not lies on a cycle.
        var depth = new int[list.Length];
        // -1 now means not reached from any root.
        Array.Fill(depth, -1);
        // An explicit stack in place of recursion, so a deep tree costs no call stack.
        var stack = new Stack<int>();
        for (int i = 0; i < list.Length; i++)
        {
            if (parent[i] >= 0) continue;
            depth[i] = 1;
            stack.Push(i);
            while (stack.Count > 0)
            {
                int n = stack.Pop();
                // Tested before the children are pushed: level 64 passes, level 65 is refused.
                if (depth[n] > MaxDepth) throw new InvalidDataException($"nodes: node {n} lies deeper than {MaxDepth}");
                foreach (int c in children[n])
                {
                    // A node has one parent, so it is pushed once and the walk ends.
                    depth[c] = depth[n] + 1;
                    stack.Push(c);
                }
            }
        }
        // If node 0 has child 1 and node 1 has child 0, both have parents, no root leads to them,
        // and both depths are still -1; the lowest such index is reported.
        int lost = Array.IndexOf(depth, -1);
        if (lost >= 0) throw new InvalidDataException($"nodes: node {lost} lies on a cycle");
        var result = new (int, int[], JsonElement)[list.Length];
        for (int i = 0; i < list.Length; i++) result[i] = (parent[i], children[i], list[i]);
        return result;
    }

    /// <summary>Object names: the node's name ("/" would split paths, so it becomes "_"), "node_N" when it has none.</summary>
    private static string[] NodeNames(JsonElement root, (int Parent, int[] Children, JsonElement Json)[] nodes)
    {
        var names = new string[nodes.Length];
        for (int i = 0; i < nodes.Length; i++)
        {
            string? n = GltfJson.OptionalText(nodes[i].Json, "name");
            // A name of only spaces counts as none. The slash must go because PathOf joins names
            // with it.
            names[i] = string.IsNullOrWhiteSpace(n) ? "node_" + i : n.Replace('/', '_');
        }
        return names;
    }

    /// <summary>
    /// Gives translation, rotation and scale in engine axes. A matrix, when present, wins, and the
    /// three separate properties are then not read.
    /// </summary>
    private static (Vector3 T, Quaternion R, Vector3 S) Placement(JsonElement node, string where)
    {
        if (node.TryGetProperty("matrix", out _))
        {
            var m = GltfJson.Numbers(node, "matrix", 16, where, []);
            // The matrix is converted first and taken apart afterwards, so the extracted parts are
            // already in engine axes and need no sign changes.
            var engine = ToEngine(ColumnMajor(m, 0));
            return (engine.ExtractTranslation(), engine.ExtractRotation(), engine.ExtractScale());
        }
        var t = GltfJson.Numbers(node, "translation", 3, where, [0, 0, 0]);
        var r = GltfJson.Numbers(node, "rotation", 4, where, [0, 0, 0, 1]);
        var s = GltfJson.Numbers(node, "scale", 3, where, [1, 1, 1]);
        // Mirroring x reverses turns about y and z and keeps those about x: a quarter turn about
        // y, (0, 0.707, 0, 0.707), becomes (0, -0.707, 0, 0.707).
        var q = new Quaternion(r[0], -r[1], -r[2], r[3]);
        // A quaternion shorter than about 1e-6 has no usable direction and becomes no rotation;
        // others are brought to unit length.
        q = q.LengthSquared > 1e-12f ? q.Normalized() : Quaternion.Identity;
        // Scale keeps its signs, because mirroring an axis before and after a scale along the axes
        // cancels out.
        return (new Vector3(-t[0], t[1], t[2]), q, new Vector3(s[0], s[1], s[2]));
    }

    /// <summary>
    /// Reads 16 floats from position at on, so one flat array can hold many matrices. Each run of
    /// four is one column, and glTF's translation, elements 12 to 14, lands in the fourth.
    /// </summary>
    internal static Matrix4x4 ColumnMajor(float[] m, int at) =>
        new(new Vector4(m[at], m[at + 1], m[at + 2], m[at + 3]), new Vector4(m[at + 4], m[at + 5], m[at + 6], m[at + 7]),
            new Vector4(m[at + 8], m[at + 9], m[at + 10], m[at + 11]), new Vector4(m[at + 12], m[at + 13], m[at + 14], m[at + 15]));

    /// <summary>S*M*S with S = diag(-1, 1, 1, 1): the same placement in the engine's axes.</summary>
    internal static Matrix4x4 ToEngine(Matrix4x4 m)
    {
        // Starts at 1 because element [0, 0] would be negated twice, by row and by column, and so
        // stays as it is. A translation of x = 5 becomes -5.
        for (int i = 1; i < 4; i++)
        {
            m[0, i] = -m[0, i];
            m[i, 0] = -m[i, 0];
        }
        return m;
    }

    private static ModelSkin[] Skins(JsonElement root, GltfAccessors accessors, int nodeCount)
    {
        var list = GltfJson.List(root, "skins", "skins");
        var skins = new ModelSkin[list.Length];
        for (int i = 0; i < list.Length; i++)
        {
            string where = $"skin {i}";
            var joints = GltfJson.List(list[i], "joints", where);
            if (joints.Length == 0) throw new InvalidDataException($"{where}: no joints");
            // Counts the entries of the joint list, which is what vertex joint numbers index into.
            if (joints.Length > MaxJoints) throw new InvalidDataException($"joints: skin {i} has {joints.Length} joints, over {MaxJoints}");
            var indices = new int[joints.Length];
            for (int j = 0; j < joints.Length; j++)
            {
                // As with children, a joint that is not an integer becomes -1 and is refused by
                // the next test.
                indices[j] = joints[j].IsInt32(out int n) ? n : -1;
                if (indices[j] < 0 || indices[j] >= nodeCount) throw new InvalidDataException($"{where}: joint {j} names node {joints[j].GetRawText()}, which does not exist");
            }
            var binds = new Matrix4x4[joints.Length];
            // Without inverse bind matrices each joint gets the identity, so binds has one entry
            // per joint in both cases.
            if (list[i].TryGetProperty("inverseBindMatrices", out var ibm))
            {
                int accessor = ibm.IsInt32(out int a) ? a : -1;
                var values = accessors.Floats(accessor, $"the inverse binds of skin {i}", "MAT4", GltfAccessors.FloatOnly);
                // 64 floats are 4 matrices, too few for 5 joints. Surplus matrices are accepted
                // and left unread.
                if (values.Length / 16 < joints.Length) throw new InvalidDataException($"inverse binds: skin {i} has {values.Length / 16} for {joints.Length} joints");
                // Converted like the node matrices; leaving them in glTF axes would pull skinned
                // vertices away from their bones.
                for (int j = 0; j < joints.Length; j++) binds[j] = ToEngine(ColumnMajor(values, j * 16));
            }
            else Array.Fill(binds, Matrix4x4.Identity);
            int skeleton = GltfJson.Int(list[i], "skeleton", where, -1);
            if (skeleton < -1 || skeleton >= nodeCount) throw new InvalidDataException($"{where}: skeleton node {skeleton} does not exist");
            // Where the file names no skeleton node, the first joint stands in for it.
            skins[i] = new ModelSkin(indices, binds, skeleton >= 0 ? skeleton : indices[0]);
        }
        return skins;
    }

    private static ModelMaterial[] Materials(JsonElement root, ReadOnlyMemory<byte> buffer, List<string> warnings)
    {
        var list = GltfJson.List(root, "materials", "materials");
        var textures = GltfJson.List(root, "textures", "textures");
        var images = GltfJson.List(root, "images", "images");
        // Keyed by image index. A failed image is stored as null as well, so materials sharing it
        // neither decode it again nor repeat the warning.
        var decoded = new Dictionary<int, Texture2D?>();
        var result = new ModelMaterial[list.Length];
        for (int i = 0; i < list.Length; i++)
        {
            string where = $"material {i}";
            var m = list[i];
            if (m.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{where}: not an object");
            // The default JsonElement has the kind Undefined, so the tests below fail for it and
            // the material ends up white and without a texture.
            var pbr = m.TryGetProperty("pbrMetallicRoughness", out var p) && p.ValueKind == JsonValueKind.Object ? p : default;
            var color = pbr.ValueKind == JsonValueKind.Object ? GltfJson.Numbers(pbr, "baseColorFactor", 4, where, [1, 1, 1, 1]) : [1, 1, 1, 1];
            Texture2D? texture = null;
            if (pbr.ValueKind == JsonValueKind.Object && pbr.TryGetProperty("baseColorTexture", out var bct) && bct.ValueKind == JsonValueKind.Object)
            {
                int t = GltfJson.Int(bct, "index", where);
                if (t < 0 || t >= textures.Length) throw new InvalidDataException($"{where}: texture {t} does not exist");
                // A texture without a source gives -1 and leaves the material untextured, while an
                // index past the image list refuses the model.
                int image = textures[t].ValueKind == JsonValueKind.Object ? GltfJson.Int(textures[t], "source", $"texture {t}", -1) : -1;
                if (image < -1 || image >= images.Length) throw new InvalidDataException($"texture {t}: image {image} does not exist");
                if (image >= 0)
                {
                    if (!decoded.TryGetValue(image, out texture))
                        decoded[image] = texture = Image(images[image], image, buffer, root, warnings);
                }
            }
            // Only a literal true counts; an absent or differently typed value means single-sided.
            bool doubleSided = m.TryGetProperty("doubleSided", out var ds) && ds.ValueKind == JsonValueKind.True;
            result[i] = new ModelMaterial(GltfJson.OptionalText(m, "name") ?? "material_" + i, new Color(color[0], color[1], color[2], color[3]), texture, doubleSided);
        }
        return result;
    }

    /// <summary>
    /// Null means the material goes without its texture. A bad buffer view, in contrast, throws and
    /// refuses the model.
    /// </summary>
    private static Texture2D? Image(JsonElement image, int index, ReadOnlyMemory<byte> buffer, JsonElement root, List<string> warnings)
    {
        // An image given by uri or data text has no bufferView and is skipped with a warning;
        // nothing is fetched.
        if (image.ValueKind != JsonValueKind.Object || !image.TryGetProperty("bufferView", out var bv) || !bv.IsInt32(out int view))
        {
            warnings.Add($"image {index} is not inside the file: skipped");
            return null;
        }
        var views = GltfJson.List(root, "bufferViews", "bufferViews");
        if (view < 0 || view >= views.Length) throw new InvalidDataException($"image {index}: buffer view {view} does not exist");
        long offset = GltfJson.Long(views[view], "byteOffset", $"buffer view {view}", 0);
        long length = GltfJson.Long(views[view], "byteLength", $"buffer view {view}");
        if (GltfJson.Int(views[view], "buffer", $"buffer view {view}") != 0 || offset < 0 || length < 0 || offset + length > buffer.Length)
            throw new InvalidDataException($"buffer view {view}: bytes {offset}..{offset + length} lie past its buffer of {buffer.Length}");
        // A picture that cannot be decoded costs only its texture. Exception types not listed in
        // the filter still reach the caller.
        try
        {
            // ToArray gives the decoder an array of just this image's bytes, cut out of the shared
            // buffer.
            return Texture2D.Decode(buffer.Slice((int)offset, (int)length).ToArray(), "image_" + index);
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or InvalidOperationException or NotSupportedException or IndexOutOfRangeException)
        {
            warnings.Add($"image {index} does not decode ({e.Message}): skipped");
            return null;
        }
    }

    /// <summary>
    /// Builds one Mesh per glTF mesh, with one submesh for each primitive that is kept. vertices,
    /// weights and subMaterials grow together across the primitives, so a skipped primitive must
    /// add to none of them.
    /// </summary>
    private static ModelMesh[] Meshes(JsonElement root, GltfAccessors accessors, int materialCount, List<string> warnings)
    {
        var list = GltfJson.List(root, "meshes", "meshes");
        var meshes = new ModelMesh[list.Length];
        for (int i = 0; i < list.Length; i++)
        {
            var m = list[i];
            string name = GltfJson.OptionalText(m, "name") ?? "mesh_" + i;
            var primitives = GltfJson.List(m, "primitives", $"mesh {i}");
            var mesh = new Mesh(name);
            var vertices = new List<Vertex>();
            var weights = new List<SkinWeight>();
            var subMaterials = new List<int>();
            // Null until a primitive is kept; that one then decides for the whole mesh.
            bool? skinned = null;
            int maxJoint = -1;
            for (int p = 0; p < primitives.Length; p++)
            {
                string where = $"mesh {i} primitive {p}";
                var prim = primitives[p];
                if (prim.ValueKind != JsonValueKind.Object || !prim.TryGetProperty("attributes", out var attributes) || attributes.ValueKind != JsonValueKind.Object)
                    throw new InvalidDataException($"{where}: no attributes");
                // An absent mode means 4, a plain triangle list; 5 is a strip and 6 a fan.
                int mode = GltfJson.Int(prim, "mode", where, 4);
                if (mode is < 0 or > 6) throw new InvalidDataException($"{where}: mode {mode} is unknown");
                // Skipped before skinned is set, so a leading line or point primitive has no say
                // in whether the mesh is skinned.
                if (mode is 0 or 1 or 2 or 3)
                {
                    warnings.Add($"{where}: {(mode == 0 ? "points" : "lines")} skipped");
                    continue;
                }
                if (prim.TryGetProperty("targets", out _)) warnings.Add($"{where}: morph targets skipped");
                bool hasSkin = attributes.TryGetProperty("JOINTS_0", out _);
                // The mesh takes one weight array covering its whole vertex list, so skinned and
                // unskinned primitives cannot be mixed.
                if (skinned is { } s && s != hasSkin)
                {
                    warnings.Add($"{where}: {(hasSkin ? "skinned" : "not skinned")} unlike the mesh's first primitive: skipped");
                    continue;
                }
                skinned = hasSkin;
                // A primitive's indices count from 0 within itself, and first shifts them into the
                // shared list: with 100 vertices already read, local index 3 becomes 103.
                int first = vertices.Count;
                int count = Primitive(accessors, attributes, where, vertices, weights, ref maxJoint);
                var indices = Indices(accessors, prim, where, count, mode);
                // Called between kept primitives and not before the first, so submeshes and
                // entries of subMaterials stay in step.
                if (subMaterials.Count > 0) mesh.StartSubMesh();
                int material = GltfJson.Int(prim, "material", where, -1);
                if (material < -1 || material >= materialCount) throw new InvalidDataException($"{where}: material {material} does not exist");
                // -1 is recorded for a primitive without a material, which keeps this list aligned
                // with the submeshes.
                subMaterials.Add(material);
                foreach (var v in vertices.GetRange(first, count)) mesh.AddVertex(v);
                // Reversed triangles: the x mirror turns clockwise fronts counter-clockwise, this turns them back.
                for (int t = 0; t + 2 < indices.Length; t += 3) mesh.AddTriangle(first + indices[t], first + indices[t + 2], first + indices[t + 1]);
            }
            // A mesh whose primitives were all skipped still comes through here and keeps its
            // place, so the mesh indices in the nodes stay right.
            mesh.Apply();
            // Set once, after all vertices are in: weights holds one entry per vertex, in the same
            // order.
            if (skinned == true) mesh.SetSkinWeights(weights.ToArray());
            meshes[i] = new ModelMesh(mesh, subMaterials.ToArray(), skinned == true ? maxJoint : -1);
        }
        return meshes;
    }

    /// <summary>Reads one primitive's vertices (and joint weights) in the engine's axes; returns the vertex count.</summary>
    private static int Primitive(GltfAccessors accessors, JsonElement attributes, string where, List<Vertex> vertices, List<SkinWeight> weights, ref int maxJoint)
    {
        // -1 means the attribute is absent. A value that is not an integer gives int.MinValue
        // instead, so it is not mistaken for a missing attribute.
        int Attribute(string semantic) => attributes.TryGetProperty(semantic, out var a) ? (a.IsInt32(out int n) ? n : int.MinValue) : -1;
        int position = Attribute("POSITION");
        if (position == -1) throw new InvalidDataException($"{where}: no POSITION");
        var positions = accessors.Floats(position, $"{where} POSITION", "VEC3", GltfAccessors.FloatOnly);
        // POSITION sets the vertex count that the other attributes must match.
        int count = positions.Length / 3;
        // Null when the attribute is absent, so the vertex loop can fill in a default; otherwise a
        // flat array with the expected number of components per vertex.
        float[]? Optional(string semantic, string type, int[] types, int components)
        {
            int index = Attribute(semantic);
            if (index == -1) return null;
            var values = accessors.Floats(index, $"{where} {semantic}", type, types);
            // Components per element, found from the data: 30 floats in an accessor of 10 elements
            // are 3 each. COLOR_0 needs this, as it may be VEC3 or VEC4.
            int per = values.Length / Math.Max(1, accessors.Describe(index, semantic).Count);
            if (values.Length / per != count) throw new InvalidDataException($"{where}: {semantic} has {values.Length / per} values for {count} vertices");
            return per == components ? values : Widen(values, per);
        }
        var normals = Optional("NORMAL", "VEC3", GltfAccessors.FloatOnly, 3);
        var uv = Optional("TEXCOORD_0", "VEC2", GltfAccessors.FloatOrNormalized, 2);
        var uv2 = Optional("TEXCOORD_1", "VEC2", GltfAccessors.FloatOrNormalized, 2);
        var colors = Optional("COLOR_0", "VEC3|VEC4", GltfAccessors.FloatOrNormalized, 4);
        for (int v = 0; v < count; v++)
        {
            // The x of position and normal is negated here. Missing normals point up, missing
            // texture coordinates are 0 and missing colours are opaque white.
            var vertex = new Vertex
            {
                Position = new Vector3(-positions[v * 3], positions[v * 3 + 1], positions[v * 3 + 2]),
                Normal = normals is null ? new Vector3(0, 1, 0) : new Vector3(-normals[v * 3], normals[v * 3 + 1], normals[v * 3 + 2]),
                // glTF's texture origin is the upper left, the engine's the lower left.
                Uv = uv is null ? default : new Vector2(uv[v * 2], 1 - uv[v * 2 + 1]),
                Uv2 = uv2 is null ? default : new Vector2(uv2[v * 2], 1 - uv2[v * 2 + 1]),
                Color = colors is null ? new Color32(255, 255, 255) : new Color32(Byte(colors[v * 4]), Byte(colors[v * 4 + 1]), Byte(colors[v * 4 + 2]), Byte(colors[v * 4 + 3])),
            };
            vertices.Add(vertex);
        }
        int joints = Attribute("JOINTS_0");
        if (joints != -1)
        {
            int weightIndex = Attribute("WEIGHTS_0");
            if (weightIndex == -1) throw new InvalidDataException($"{where}: JOINTS_0 without WEIGHTS_0");
            // These are positions in the skin's joint list, not node indices, and the skin is not
            // known yet; Model compares the highest one with it later.
            var j = accessors.Integers(joints, $"{where} JOINTS_0", "VEC4", GltfAccessors.JointTypes);
            var w = accessors.Floats(weightIndex, $"{where} WEIGHTS_0", "VEC4", GltfAccessors.FloatOrNormalized);
            // Four of each per vertex, so that v * 4 addresses the same vertex in both arrays.
            if (j.Length != count * 4 || w.Length != count * 4) throw new InvalidDataException($"{where}: joints or weights do not come one a vertex");
            for (int v = 0; v < count; v++)
            {
                float w0 = w[v * 4], w1 = w[v * 4 + 1], w2 = w[v * 4 + 2], w3 = w[v * 4 + 3];
                if (w0 < 0 || w1 < 0 || w2 < 0 || w3 < 0) throw new InvalidDataException($"weights: vertex {v} of {where} has a negative weight");
                float sum = w0 + w1 + w2 + w3;
                // Written as a negated comparison so that a NaN sum, which the negative test lets
                // through, is refused too.
                if (!(sum > 0)) throw new InvalidDataException($"weights: the weights of vertex {v} of {where} sum to 0");
                // Slots with weight 0 do not count towards maxJoint, so a leftover joint number in
                // an unused slot does not fail the skin check.
                for (int k = 0; k < 4; k++)
                    if (w[v * 4 + k] > 0) maxJoint = Math.Max(maxJoint, j[v * 4 + k]);
                // Covers the unused slots as well, because all four are cast below and 65536 would
                // wrap to joint 0.
                if (j[v * 4] > ushort.MaxValue || j[v * 4 + 1] > ushort.MaxValue || j[v * 4 + 2] > ushort.MaxValue || j[v * 4 + 3] > ushort.MaxValue)
                    throw new InvalidDataException($"joints: vertex {v} of {where} names a joint past any skin");
                // Dividing by the sum makes the weights add up to 1: 2, 1, 1, 0 become 0.5, 0.25,
                // 0.25, 0.
                weights.Add(new SkinWeight((ushort)j[v * 4], w0 / sum, (ushort)j[v * 4 + 1], w1 / sum, (ushort)j[v * 4 + 2], w2 / sum, (ushort)j[v * 4 + 3], w3 / sum));
            }
        }
        else if (weights.Count > 0) throw new InvalidDataException($"{where}: not skinned unlike the mesh's first primitive");
        return count;
    }

    /// <summary>The triangles of a primitive as index triples, strips and fans turned into lists; every index checked.</summary>
    private static int[] Indices(GltfAccessors accessors, JsonElement prim, string where, int vertexCount, int mode)
    {
        int[] raw;
        // Without an indices property the vertices are used in file order, as if the indices were
        // 0, 1, 2 and so on.
        if (prim.TryGetProperty("indices", out var ix))
        {
            int accessor = ix.IsInt32(out int a) ? a : -1;
            // Compared below with this primitive's own vertex count, before the offset into the
            // mesh is added.
            raw = accessors.Integers(accessor, $"{where} indices", "SCALAR", GltfAccessors.IndexTypes);
            foreach (int i in raw)
                if (i >= vertexCount) throw new InvalidDataException($"indices: {where} has index {i}, past its {vertexCount} vertices");
        }
        else raw = Enumerable.Range(0, vertexCount).ToArray();
        if (mode == 4)
        {
            // Seven indices would leave one over, which is refused rather than dropped.
            if (raw.Length % 3 != 0) throw new InvalidDataException($"indices: {where} has {raw.Length} indices, not a multiple of 3");
            return raw;
        }
        var list = new List<int>();
        // Each index from the third on closes one triangle, so n indices give n - 2, and fewer
        // than three give none.
        for (int i = 2; i < raw.Length; i++)
        {
            if (mode == 5) // strip: every other triangle turns the other way
            {
                // The strip 0, 1, 2, 3 gives (0, 1, 2) and then (2, 1, 3). Swapping the first two
                // corners on odd steps keeps the facing the same along the strip.
                if (i % 2 == 0) list.AddRange([raw[i - 2], raw[i - 1], raw[i]]);
                else list.AddRange([raw[i - 1], raw[i - 2], raw[i]]);
            }
            else list.AddRange([raw[0], raw[i - 1], raw[i]]); // fan
        }
        return list.ToArray();
    }

    /// <summary>
    /// Gives four components per element whatever per is. Of the attributes read, only VEC3 colours
    /// come here, as the others already have the size asked for.
    /// </summary>
    private static float[] Widen(float[] values, int per)
    {
        // RGB colours gain an opaque alpha.
        int count = values.Length / per;
        var result = new float[count * 4];
        for (int i = 0; i < count; i++)
        {
            // (0.2, 0.4, 0.6) becomes (0.2, 0.4, 0.6, 1).
            for (int c = 0; c < per && c < 4; c++) result[i * 4 + c] = values[i * per + c];
            for (int c = per; c < 4; c++) result[i * 4 + c] = 1;
        }
        return result;
    }

    /// <summary>
    /// Clamped before the cast, which could not hold values past the byte range: 1.2 gives 306 and
    /// becomes 255, and 0.5 gives 127.5 and becomes 128.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255), 0, 255);

    /// <summary>
    /// Makes one clip per animation and one curve per channel. An animation whose channels are all
    /// skipped still gives a clip, with no curves.
    /// </summary>
    private static PoseClip[] Animations(JsonElement root, GltfAccessors accessors, int nodeCount, ModelNode[] nodes, List<string> warnings)
    {
        var list = GltfJson.List(root, "animations", "animations");
        var clips = new List<PoseClip>();
        for (int i = 0; i < list.Length; i++)
        {
            var anim = list[i];
            string where = $"animation {i}";
            if (anim.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{where}: not an object");
            // An empty name falls back to the numbered one just as a missing name does.
            string name = GltfJson.OptionalText(anim, "name") is { Length: > 0 } n ? n : "animation_" + i;
            var samplers = GltfJson.List(anim, "samplers", where);
            var curves = new List<PoseCurve>();
            foreach (var (channel, c) in GltfJson.List(anim, "channels", where).Select((ch, c) => (ch, c)))
            {
                string cw = $"{where} channel {c}";
                if (channel.ValueKind != JsonValueKind.Object || !channel.TryGetProperty("target", out var target) || target.ValueKind != JsonValueKind.Object)
                    throw new InvalidDataException($"{cw}: no target");
                // A channel without a target node is refused, not skipped.
                if (!target.TryGetProperty("node", out _)) throw new InvalidDataException($"channels: {cw} has no node");
                int node = GltfJson.Int(target, "node", cw);
                if (node < 0 || node >= nodeCount) throw new InvalidDataException($"channels: {cw} names node {node}, which does not exist");
                string path = GltfJson.Text(target, "path", cw);
                // Handled ahead of the switch, which would refuse it as an unknown path.
                if (path == "weights")
                {
                    warnings.Add($"{cw}: morph weights skipped");
                    continue;
                }
                var property = path switch
                {
                    "translation" => PoseProperty.Translation,
                    "rotation" => PoseProperty.Rotation,
                    "scale" => PoseProperty.Scale,
                    _ => throw new InvalidDataException($"{cw}: path {path} is unknown"),
                };
                int s = GltfJson.Int(channel, "sampler", cw);
                if (s < 0 || s >= samplers.Length) throw new InvalidDataException($"{cw}: sampler {s} does not exist");
                var sampler = samplers[s];
                if (sampler.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{where} sampler {s}: not an object");
                // An absent interpolation means LINEAR. The result also decides how many output
                // values each key must have.
                var interpolation = (GltfJson.OptionalText(sampler, "interpolation") ?? "LINEAR") switch
                {
                    "LINEAR" => KeyInterpolation.Linear,
                    "STEP" => KeyInterpolation.Step,
                    "CUBICSPLINE" => KeyInterpolation.Cubic,
                    var other => throw new InvalidDataException($"{where} sampler {s}: interpolation {other} is unknown"),
                };
                var times = accessors.Floats(GltfJson.Int(sampler, "input", $"{where} sampler {s}"), $"{where} sampler {s} input", "SCALAR", GltfAccessors.FloatOnly);
                for (int k = 0; k < times.Length; k++)
                {
                    if (times[k] < 0) throw new InvalidDataException($"key times: {where} sampler {s} has a negative time");
                    // Times must rise strictly: 0, 0.5, 0.5 fails at key 2, so no two keys are
                    // zero time apart. The negated comparison also refuses a NaN here.
                    if (k > 0 && !(times[k] > times[k - 1])) throw new InvalidDataException($"key times: {where} sampler {s} does not rise at key {k}");
                }
                int components = PoseCurve.Components(property);
                // Rotations have four components and accept the types in RotationTypes;
                // translation and scale have three and must be floats.
                var values = accessors.Floats(GltfJson.Int(sampler, "output", $"{where} sampler {s}"), $"{where} sampler {s} output",
                    components == 4 ? "VEC4" : "VEC3", components == 4 ? GltfAccessors.RotationTypes : GltfAccessors.FloatOnly);
                // A cubic key stores an in-tangent, a value and an out-tangent, so 5 rotation keys
                // need 5 * 4 * 3 = 60 numbers, and 20 otherwise.
                int expected = times.Length * components * (interpolation == KeyInterpolation.Cubic ? 3 : 1);
                if (values.Length != expected) throw new InvalidDataException($"output counts: {where} sampler {s} has {values.Length / components} outputs for {times.Length} keys");
                // The same sign changes as in Placement, so animated and resting poses agree. The
                // step covers cubic tangents too, which mirror like their values; scale is left
                // alone.
                for (int v = 0; v < values.Length; v += components)
                {
                    if (property == PoseProperty.Translation) values[v] = -values[v];
                    else if (property == PoseProperty.Rotation)
                    {
                        values[v + 1] = -values[v + 1];
                        values[v + 2] = -values[v + 2];
                    }
                }
                // The curve names its node by path, not by index.
                curves.Add(new PoseCurve(PathOf(nodes, node), property, interpolation, times, values));
            }
            // Extras are optional; without an object here the clip has no events and the default
            // wrap mode.
            var extras = anim.TryGetProperty("extras", out var x) && x.ValueKind == JsonValueKind.Object ? x : default;
            var events = new List<ClipEvent>();
            var wrap = WrapMode.Default;
            if (extras.ValueKind == JsonValueKind.Object)
            {
                try
                {
                    // A failure in the events is thrown again with the animation's number in
                    // front, so the message says where it lies.
                    if (extras.TryGetProperty("events", out var ev)) events = PoseClip.ReadEvents(ev);
                }
                catch (InvalidDataException e)
                {
                    throw new InvalidDataException($"events: {where}: {e.Message}");
                }
                // TryParse also accepts numbers such as "99", so IsDefined is needed to refuse
                // values the enum does not have. Names must match in case.
                if (GltfJson.OptionalText(extras, "wrapMode") is { } w && (!Enum.TryParse(w, false, out wrap) || !Enum.IsDefined(wrap)))
                    throw new InvalidDataException($"{where}: wrap mode {w} is unknown");
            }
            clips.Add(new PoseClip(name, curves, -1, wrap, events));
        }
        return clips.ToArray();
    }

    /// <summary>A node's path from the model's root object: its tree's node names from the top down.</summary>
    internal static string PathOf(ModelNode[] nodes, int node)
    {
        var parts = new List<string>();
        // Climbs to the root, whose parent is -1; the climb ends because Nodes refused cycles. The
        // names are gathered from the bottom up, so hand, arm, body is reversed into
        // "body/arm/hand".
        for (int n = node; n >= 0; n = nodes[n].Parent) parts.Add(nodes[n].Name);
        parts.Reverse();
        return string.Join('/', parts);
    }
}
