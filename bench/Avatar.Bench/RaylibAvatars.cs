/*
 * Draws the same 200-avatar scene through Raylib, as the yardstick for the engine's figures. The
 * constructor loads a model and its animations for each file, plus one shader for each skinning
 * path. Frame advances a private time, then poses and draws the avatars one after another. They
 * share a few models, so a pose lasts just until the next avatar with the same model, and posing
 * and drawing can't be split into separate loops. Construction, Frame and Dispose all need the
 * Raylib window open.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Avatar.Bench;

/// <summary>
/// The peer: the same files through Raylib's own glTF and animation loaders, each avatar posed and drawn
/// by Raylib: its bone update and draw with a GPU-skinning shader, or its CPU vertex update and draw. The
/// shaders light as the engine's "Diffuse" does (ambient plus one directional light).
/// </summary>
internal sealed unsafe class RaylibAvatars : IDisposable
{
    private readonly Model[] models;
    /// <summary>
    /// Unmanaged arrays from Raylib, one a file; the counts below are needed to free them in
    /// Dispose.
    /// </summary>
    private readonly ModelAnimation*[] animations;
    private readonly int[] animationCounts;
    private readonly Shader gpuShader, cpuShader;
    private readonly float[] phase = new float[AvatarScene.Count];
    private Camera3D camera;
    private float time;
    private int clip = AvatarScene.WalkIndex;

    public RaylibAvatars(IReadOnlyList<string> files)
    {
        models = files.Select(f => RL.LoadModel(f)).ToArray();
        animations = new ModelAnimation*[files.Count];
        animationCounts = new int[files.Count];
        for (int f = 0; f < files.Count; f++)
        {
            int count = 0;
            animations[f] = RL.LoadModelAnimations(files[f], ref count);
            animationCounts[f] = count;
            // Frame indexes these raw pointers with no bounds check, so a file must hold at least
            // 3 animations for RunIndex 2 to be valid.
            if (count <= AvatarScene.RunIndex) throw new InvalidOperationException($"{files[f]}: Raylib read {count} animations");
        }
        gpuShader = RL.LoadShaderFromMemory(GpuVertex, Fragment);
        cpuShader = RL.LoadShaderFromMemory(CpuVertex, Fragment);
        // Uniform values stay with their shader program, so setting them once here covers every
        // frame.
        foreach (var s in new[] { gpuShader, cpuShader })
        {
            var d = AvatarScene.LightDirection;
            var light = new Vector4(d.X, d.Y, d.Z, 0);
            var color = new Vector4(1, 1, 1, 1);
            var ambient = new Vector4(0.35f, 0.35f, 0.35f, 1);
            RL.SetShaderValue(s, RL.GetShaderLocation(s, "LightDirection"), light, ShaderUniformDataType.Vec4);
            RL.SetShaderValue(s, RL.GetShaderLocation(s, "LightColor"), color, ShaderUniformDataType.Vec4);
            RL.SetShaderValue(s, RL.GetShaderLocation(s, "AmbientColor"), ambient, ShaderUniformDataType.Vec4);
        }
        for (int i = 0; i < phase.Length; i++) phase[i] = AvatarScene.Phase(i);
        // The scene's vectors are the engine's type and Raylib takes System.Numerics ones, hence
        // the copying by component. The 50 degree view matches the engine's camera.
        var p = AvatarScene.CameraPosition;
        var t = AvatarScene.CameraTarget;
        camera = new Camera3D(new Vector3(p.X, p.Y, p.Z), new Vector3(t.X, t.Y, t.Z), Vector3.UnitY, 50, CameraProjection.Perspective);
    }

    public void Switch(bool run) => clip = run ? AvatarScene.RunIndex : AvatarScene.WalkIndex;

    /// <summary>One frame of 200 avatars: each posed (bones on the GPU path, vertices on the CPU path) and drawn.</summary>
    public void Frame(bool cpu)
    {
        // Frame runs once for each skinning path, so a round moves time on by two frames, just as
        // it moves the engine's clock.
        time += AvatarScene.FrameSeconds;
        RL.ClearBackground(new Color(30, 36, 51, 255));
        RL.BeginMode3D(camera);
        var shader = cpu ? cpuShader : gpuShader;
        for (int i = 0; i < AvatarScene.Count; i++)
        {
            int f = i % models.Length;
            var model = models[f];
            // The model is a struct copy, but Materials is a pointer, so this changes the shared
            // model. It is repeated because the two paths take turns on the same models.
            for (int m = 0; m < model.MaterialCount; m++) model.Materials[m].Shader = shader;
            var animation = animations[f][clip];
            // Raylib samples glTF animations every 17 ms.
            int frame = (int)((time + phase[i]) * 1000 / 17) % Math.Max(1, animation.FrameCount);
            // The frame wraps at the clip's end: time 1 s with avatar 2's phase 0.074 gives 1074 /
            // 17 = 63, which in a 60-frame clip is frame 3. The CPU call rewrites the vertices;
            // the other one just computes bone matrices for the shader.
            if (cpu) RL.UpdateModelAnimation(model, animation, frame);
            else RL.UpdateModelAnimationBones(model, animation, frame);
            var at = AvatarScene.Place(i);
            RL.DrawModelEx(model, new Vector3(at.X, at.Y, at.Z), Vector3.UnitY, 180, Vector3.One, Color.White);
        }
        RL.EndMode3D();
    }

    public void Dispose()
    {
        for (int f = 0; f < models.Length; f++)
        {
            RL.UnloadModelAnimations(animations[f], animationCounts[f]);
            RL.UnloadModel(models[f]);
        }
        RL.UnloadShader(gpuShader);
        RL.UnloadShader(cpuShader);
    }

    /// <summary>
    /// Used by both paths, so they differ in skinning alone. LightDirection points the way the
    /// light travels, hence the minus: a surface facing the light gets 0.35 + 1 times its colour,
    /// one facing away 0.35.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec4 LightDirection;
        uniform vec4 LightColor;
        uniform vec4 AmbientColor;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = fragColor * colDiffuse;
            float lambert = max(dot(normalize(fragNormal), -LightDirection.xyz), 0.0);
            finalColor = vec4(albedo.rgb * (AmbientColor.rgb + LightColor.rgb * lambert), albedo.a);
        }
        """;

    private const string CpuVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragColor = vertexColor;
            fragNormal = mat3(matModel) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Blends four bone matrices by weight: weights 0.75 and 0.25 on bones shifted by 2 and 0 move
    /// a vertex by 1.5. Raylib finds the bone attributes and boneMatrices by these names, so
    /// renaming them breaks the link. Bone ids must stay below 64.
    /// </summary>
    private const string GpuVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexBoneIds;
        in vec4 vertexBoneWeights;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 boneMatrices[64];
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            mat4 skin = boneMatrices[int(vertexBoneIds.x)] * vertexBoneWeights.x + boneMatrices[int(vertexBoneIds.y)] * vertexBoneWeights.y
                + boneMatrices[int(vertexBoneIds.z)] * vertexBoneWeights.z + boneMatrices[int(vertexBoneIds.w)] * vertexBoneWeights.w;
            fragColor = vertexColor;
            fragNormal = mat3(matModel) * (mat3(skin) * vertexNormal);
            gl_Position = mvp * (skin * vec4(vertexPosition, 1.0));
        }
        """;
}
