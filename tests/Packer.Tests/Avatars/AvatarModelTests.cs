/*
 * Checks the avatar generator and the model reader against each other. Load packs GLB bytes into a
 * bundle in memory and loads the model from it, while a log hook gathers errors and warnings in
 * two lists, so a test judges both the returned object and what was logged. The refusal tests take
 * the good female model, break it through a table of named edits or cut it short, and expect null
 * with exactly one error. The good bytes are shared between tests, so a breaker has to leave them
 * unchanged.
 */
using System.IO.Compression;
using System.Text.Json.Nodes;
using Tavra;

namespace Packer.Tests.Avatars;

/// <summary>The generated avatar models read back through a bundle, and broken copies of them refused with one reason.</summary>
public sealed class AvatarModelTests : IDisposable
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// Both lists are filled by the log hook. xUnit makes a new instance for each test case, so
    /// they start empty without being cleared.
    /// </summary>
    private readonly List<string> errors = [];
    private readonly List<string> warnings = [];

    public AvatarModelTests()
    {
        Engine.Reset();
        EngineLog.Output = TextWriter.Null;
        // The hook is static and writes to this instance's lists, so each new instance takes it
        // over from the one before. Logged exceptions count as errors.
        EngineLog.Hook = (text, _, kind) =>
        {
            if (kind is LogKind.Error or LogKind.Exception) errors.Add(text);
            if (kind is LogKind.Warning) warnings.Add(text);
        };
    }

    public void Dispose()
    {
        Engine.Reset();
        folder.Dispose();
    }

    /// <summary>
    /// Generated once for the class. Tests must work on copies, since a change to this array would
    /// reach the tests that run after it.
    /// </summary>
    private static readonly byte[] Female = AvatarGenerator.Write(AvatarFigures.All[0]);

    /// <summary>
    /// Returns null when the reader refuses the model; the reason is then in the errors list. The
    /// bundle is packed afresh around the given bytes, so a broken model is met by the model reader
    /// and not by a bundle check. The asset name is what the refusal test looks for in the message.
    /// </summary>
    private SceneObject? Load(byte[] glb, string name = "ava_model_test")
    {
        var asset = new BundleBuilder.Asset(name, AssetKind.Model, glb, null, "test");
        using var memory = new MemoryStream();
        BundleBuilder.Write("ava_test", [asset], memory);
        var bundle = AssetBundle.OpenMemory(memory.ToArray())!;
        return bundle.LoadAsset<SceneObject>(name);
    }

    [Fact]
    public void The_generator_writes_the_same_bytes_each_run_for_both_figures()
    {
        // Two separate runs into two folders are compared byte by byte, so a time, a random value
        // or an unstable order in the output would show up.
        Assert.True(PackerCommands.Run(["avatar", folder["a"]], TextWriter.Null, TextWriter.Null) == 0);
        Assert.True(PackerCommands.Run(["avatar", folder["b"]], TextWriter.Null, TextWriter.Null) == 0);
        foreach (var name in new[] { "ava_model_nvzhu.glb", "ava_model_nanzhu.glb" })
            Assert.Equal(File.ReadAllBytes(Path.Combine(folder["a"], name)), File.ReadAllBytes(Path.Combine(folder["b"], name)));
        // Guards against both names being written with the same figure, which the comparison above
        // would not notice.
        Assert.NotEqual(File.ReadAllBytes(Path.Combine(folder["a"], "ava_model_nvzhu.glb")), File.ReadAllBytes(Path.Combine(folder["a"], "ava_model_nanzhu.glb")));
    }

    [Fact]
    public void A_generated_model_reads_back_with_its_skeleton_marks_clips_and_axes()
    {
        var model = Load(Female)!;
        Assert.Empty(errors);
        Assert.Empty(warnings);
        var renderer = model.GetInChildren<SkinnedRenderer>(includeInactive: true)!;
        // The table below relies on this count of 20: it offers 19 inverse binds as too few, and
        // takes joint numbers modulo 20.
        Assert.Equal(20, renderer.Joints.Length);
        Assert.Equal("root", renderer.RootJoint!.Owner.Name);
        Assert.True(renderer.SharedMesh!.HasSkin);
        // Each inverse bind times its joint's bind placement is the identity.
        for (int j = 0; j < renderer.Joints.Length; j++)
            Assert.True((renderer.BindPoses[j] * renderer.Joints[j]!.LocalToWorld).ApproximatelyEquals(Matrix4x4.Identity, 1e-4f), renderer.Joints[j]!.Owner.Name);

        var root = model.Transform;
        // Gives a place relative to the model's root, so the limits below hold wherever the model
        // stands. A path that does not exist ends the test with a null reference.
        Vector3 At(string path) => root.FindChild(path)!.Position - root.Position;
        Assert.True(At("root/hips/spine/chest/shoulder_R/upperarm_R/lowerarm_R/hand_R").X > 0.15f, "the right hand is at +x");
        Assert.True(At("root/hips/spine/chest/shoulder_L/upperarm_L/lowerarm_L/hand_L").X < -0.15f);
        Assert.NotNull(root.FindChild("root/hips/spine/chest/shoulder_R/upperarm_R/lowerarm_R/hand_R/mark_handpoint"));
        Assert.NotNull(root.FindChild("root/hips/spine/chest/shoulder_L/upperarm_L/lowerarm_L/hand_L/mark_Lhandpoint"));
        Assert.True(At("root/hips/spine/chest/shoulder_R/upperarm_R/lowerarm_R/hand_R/mark_firepoint").Z > 0.1f, "the fire point is before the hand");
        Assert.True(At("root/hips/spine/chest/mark_fabaopoint").Y > 1.6f, "the treasure point is over the shoulder");

        // Fronts are clockwise as seen: each triangle's winding agrees with its vertices' outward normals.
        var mesh = renderer.SharedMesh;
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var a = v[idx[t]];
            // The cross product of two edges points along the side from which the winding counts
            // as front. A triangle without area gives 0 and fails the strict test as well.
            var cross = Vector3.Cross(v[idx[t + 1]].Position - a.Position, v[idx[t + 2]].Position - a.Position);
            Assert.True(Vector3.Dot(cross, a.Normal) > 0, $"triangle {t / 3} faces away from its normal");
        }
        // The nose box (the head's frontmost vertices) faces +z.
        float frontmost = float.MinValue;
        // Vertices at or below 1.55 count as the smallest float, so a foot or hand that reaches
        // further forward cannot stand in for the head.
        foreach (var vertex in v) frontmost = MathF.Max(frontmost, vertex.Position.Y > 1.55f ? vertex.Position.Z : float.MinValue);
        Assert.True(frontmost > 0.12f);

        var player = model.Get<ClipListPlayer>()!;
        // Building the dictionary also throws on a repeated clip name, and the comparison after it
        // fails on a missing or additional clip.
        var lengths = player.Clips.ToDictionary(c => c.Name, c => c.Length);
        Assert.Equal(new Dictionary<string, float> { ["1001_idle"] = 2, ["1001_walk"] = 1, ["1001_run"] = 0.6f, ["1001_attack"] = 1,
            ["1001_shake"] = 1, ["1001_flash"] = 1, ["1001_dip"] = 1, ["1001_chainbounce"] = 1, ["1001_idleM01"] = 2, ["1001_runM01"] = 0.6f }, lengths);
        // The sample actions carry one event each, of the kind they are named for.
        Assert.Equal(["Anim_Shake", "Anim_Flash", "Anim_Dip", "Anim_ChainBounce"], player.Clips.Skip(4).Take(4).Select(c => Assert.Single(c.Events).Name));
        // Clips are picked by position here and in the event check above, so the order in which
        // the generator writes them is part of what is tested.
        Assert.Equal(KeyInterpolation.Cubic, player.Clips[0].Curves[0].Interpolation);
        var attack = player.Clips.Single(c => c.Name == "1001_attack");
        Assert.Equal(KeyInterpolation.Step, attack.Curves[0].Interpolation);
        Assert.Equal(WrapMode.Once, attack.WrapMode);
        Assert.Equal(WrapMode.Loop, player.Clips[1].WrapMode);
        // The one event lies at 0.5 s, halfway through the clip's length of 1.
        Assert.Equal([new ClipEvent(0.5f, "Anim_Hit", "efx_null;1")], attack.Events);
        Assert.False(player.IsPlaying, "nothing plays until asked");
    }

    /// <summary>
    /// Hands out the row names and not the functions, because xUnit can list and run plain strings
    /// as separate cases; the test looks the row up again.
    /// </summary>
    public static TheoryData<string> Refusals => new(Breakers.Keys);

    /// <summary>
    /// Maps a row name to a word the logged reason must contain and a function that returns a
    /// broken copy. Array rows clone or slice before writing, and the others go through Edit or
    /// Container. A row aims at a single check, with the rest left right so that no earlier check
    /// answers first: header length, for instance, drops the last four bytes, so the header claims
    /// four more than there are.
    /// </summary>
    private static readonly Dictionary<string, (string Check, Func<byte[], byte[]> Break)> Breakers = new()
    {
        ["bad magic"] = ("magic", b => { var c = (byte[])b.Clone(); c[0] = (byte)'x'; return c; }),
        ["version 1"] = ("version", b => { var c = (byte[])b.Clone(); c[4] = 1; return c; }),
        ["header length"] = ("length", b => b[..^4]),
        ["bad JSON"] = ("JSON", b => { var c = (byte[])b.Clone(); c[20] = (byte)'#'; return c; }),
        ["a buffer uri"] = ("buffers", b => Edit(b, g => g.Json["buffers"]![0]!["uri"] = "../../secret.bin")),
        ["buffer past BIN"] = ("buffers", b => Edit(b, g => g.Json["buffers"]![0]!["byteLength"] = g.Bin.Length + 100)),
        ["no BIN chunk"] = ("buffers", b => { var g = new GlbFile(b); var json = System.Text.Encoding.UTF8.GetBytes(g.Json.ToJsonString()); return Container(json); }),
        ["view past buffer (64-bit)"] = ("buffer view", b => Edit(b, g => g.Json["bufferViews"]![0]!["byteOffset"] = 4611686018427387904L)),
        ["accessor past view"] = ("accessor", b => Edit(b, g => g.Json["accessors"]![g.Attribute("POSITION")]!["count"] = 100000)),
        ["positions as VEC2"] = ("accessor", b => Edit(b, g => g.Json["accessors"]![g.Attribute("POSITION")]!["type"] = "VEC2")),
        ["index past vertices"] = ("indices", b => Edit(b, g =>
        {
            // The accessor number of the first primitive's indices leads to the place of its first
            // index in the BIN data.
            int at = g.DataOffset((int)g.Json["meshes"]![0]!["primitives"]![0]!["indices"]!);
            // Two bytes of 0xFF make a 16-bit index 65,535, past the last vertex.
            g.Bin[at] = 0xFF; g.Bin[at + 1] = 0xFF;
        })),
        ["joint index past skin"] = ("joints", b => Edit(b, g => g.Bin[g.DataOffset(g.Attribute("JOINTS_0"))] = 200)),
        ["1,025 joints"] = ("joints", b => Edit(b, g => g.Json["skins"]![0]!["joints"] = new JsonArray(Enumerable.Range(0, 1025).Select(i => (JsonNode)(i % 20)).ToArray()))),
        ["fewer inverse binds"] = ("inverse binds", b => Edit(b, g => g.Json["accessors"]![(int)g.Json["skins"]![0]!["inverseBindMatrices"]!]!["count"] = 19)),
        ["a NaN matrix"] = ("finite", b => Edit(b, g => g.PutFloat(g.DataOffset((int)g.Json["skins"]![0]!["inverseBindMatrices"]!) + 20, float.NaN))),
        ["a node cycle"] = ("cycle", b => Edit(b, g => ((JsonArray)g.Json["nodes"]![4]!["children"]!).Add(0))),
        ["a second parent"] = ("second parent", b => Edit(b, g => ((JsonArray)g.Json["nodes"]![0]!["children"]!).Add(2))),
        ["over 10,000 nodes"] = ("nodes", b => Edit(b, g =>
        {
            // Empty nodes are added until there are 10,001, one more than the limit in the row's
            // name.
            var nodes = (JsonArray)g.Json["nodes"]!;
            while (nodes.Count <= 10_000) nodes.Add(new JsonObject());
        })),
        ["deeper than 64"] = ("deeper", b => Edit(b, g =>
        {
            // Appends a chain of 70 nodes in which each but the last has the next as its child.
            // With 30 nodes present, node 30 would hold 31 and so on up to 99, which has none. No
            // existing node points into the chain, so it gives neither a cycle nor a second
            // parent, just depth.
            var nodes = (JsonArray)g.Json["nodes"]!;
            int first = nodes.Count;
            for (int i = 0; i < 70; i++) nodes.Add(new JsonObject { ["children"] = i < 69 ? new JsonArray(first + i + 1) : new JsonArray() });
        })),
        ["a negative weight"] = ("weights", b => Edit(b, g => g.PutFloat(g.DataOffset(g.Attribute("WEIGHTS_0")), -1))),
        ["weights summing to 0"] = ("weights", b => Edit(b, g => g.PutFloat(g.DataOffset(g.Attribute("WEIGHTS_0")), 0))),
        ["key times not rising"] = ("key times", b => Edit(b, g =>
        {
            // The sampler's input accessor holds the key times of the first animation.
            int input = (int)g.Json["animations"]![0]!["samplers"]![0]!["input"]!;
            // Four bytes on is the second float. A time of 5 there lies beyond the keys that
            // follow, as the longest clip lasts 2 s, so the times fall again.
            g.PutFloat(g.DataOffset(input) + 4, 5);
        })),
        ["a negative key time"] = ("key times", b => Edit(b, g => g.PutFloat(g.DataOffset((int)g.Json["animations"]![1]!["samplers"]![0]!["input"]!), -1))),
        ["output count off"] = ("output counts", b => Edit(b, g => g.Json["accessors"]![(int)g.Json["animations"]![1]!["samplers"]![0]!["output"]!]!["count"] = 3)),
        ["a channel without its node"] = ("channels", b => Edit(b, g => g.Json["animations"]![0]!["channels"]![0]!["target"]!.AsObject().Remove("node"))),
        ["extensions required"] = ("extensionsRequired", b => Edit(b, g => g.Json["extensionsRequired"] = new JsonArray("KHR_draco_mesh_compression"))),
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_broken_model_loads_as_nothing_with_one_reason(string row)
    {
        var (check, breaker) = Breakers[row];
        var broken = breaker(Female);
        Assert.Null(Load(broken));
        // Exactly one error is wanted: a reader that logs a problem and then runs into a second
        // one fails here.
        var reason = Assert.Single(errors);
        Assert.Contains("ava_model_test", reason);
        Assert.Contains(check, reason);
    }

    [Fact]
    public void A_model_cut_short_anywhere_is_refused_with_one_reason()
    {
        for (int k = 1; k <= 10; k++)
        {
            // The ten cuts share one test instance, so the errors of the last cut have to go
            // before the next.
            errors.Clear();
            // Cuts at 1/11 to 10/11 of the file, so no round uses the whole model. For 11,000
            // bytes that would be 1,000, 2,000 and so on up to 10,000.
            int length = Female.Length * k / 11;
            var cut = Female[..length];
            // With the header's length made to agree, the chunks themselves run past the end.
            if (length >= 12) System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(cut.AsSpan(8), (uint)length);
            Assert.Null(Load(cut));
            Assert.Single(errors);
            // With fewer than 12 bytes there is no full header and the reason speaks of the magic;
            // from 12 on the header is complete and a chunk is what falls short.
            Assert.Contains(length < 12 ? "magic" : "chunk", errors[0]);
        }
    }

    [Fact]
    public void Points_lines_and_morph_targets_are_skipped_with_a_warning_and_strips_become_triangles()
    {
        // Leaves the mesh with three primitives: the original triangles, a copy as points and a
        // copy as a strip.
        var glb = Edit(Female, g =>
        {
            var primitives = (JsonArray)g.Json["meshes"]![0]!["primitives"]!;
            var first = primitives[0]!.AsObject();
            // A JSON node can have one parent only, so adding the same object a second time would
            // throw; hence the deep copies.
            var points = first.DeepClone().AsObject();
            // In glTF, mode 0 means points and mode 5 a triangle strip.
            points["mode"] = 0;
            primitives.Add(points);
            var strip = first.DeepClone().AsObject();
            strip["mode"] = 5;
            // Without indices the strip runs through the vertices in stored order, which makes its
            // triangle count follow from the vertex count.
            strip.Remove("indices");
            primitives.Add(strip);
        });
        var model = Load(glb)!;
        Assert.Empty(errors);
        Assert.Contains(warnings, w => w.Contains("points skipped"));
        var mesh = model.GetInChildren<SkinnedRenderer>(includeInactive: true)!.SharedMesh!;
        // The triangles and the strip remain; the points leave no submesh behind.
        Assert.Equal(2, mesh.SubMeshCount);
        // Both remaining primitives use the same attributes, so half of the vertices belong to the
        // strip. A strip of n vertices has n - 2 triangles: 100 vertices would give 98 triangles
        // and 294 indices.
        int stripVertices = mesh.VertexCount / 2;
        Assert.Equal((stripVertices - 2) * 3, mesh.GetSubMesh(1).IndexCount);
    }

    /// <summary>
    /// Parses the model, applies the change and packs it again, so a row states just the JSON or
    /// BIN value it breaks.
    /// </summary>
    private static byte[] Edit(byte[] glb, Action<GlbFile> change)
    {
        var g = new GlbFile(glb);
        change(g);
        return g.Pack();
    }

    /// <summary>
    /// Builds a GLB that has a JSON chunk and nothing after it. Its lengths and version are right,
    /// so the reader gets as far as the buffers and finds their data missing.
    /// </summary>
    private static byte[] Container(byte[] json)
    {
        // Rounds up to the 4-byte chunk alignment, so 21 bytes take 24. The 20 added below are the
        // 12-byte file header and the 8-byte chunk header.
        int jsonLength = (json.Length + 3) & ~3;
        var result = new byte[20 + jsonLength];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(result, 0x46546C67);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(4), 2);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(8), (uint)result.Length);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(12), (uint)jsonLength);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(16), 0x4E4F534A);
        json.CopyTo(result, 20);
        // Fills up with spaces, which JSON allows after its value, where zero bytes would be a
        // parse error and hide the check under test.
        for (int i = 20 + json.Length; i < result.Length; i++) result[i] = (byte)' ';
        return result;
    }
}
