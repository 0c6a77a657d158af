namespace Tavra;

/// <summary>
/// One pass of a shader: GLSL 330 core vertex and fragment sources. A draw runs every pass of its shader in
/// order. Inputs the engine feeds: attributes vertexPosition, vertexNormal, vertexTexCoord, vertexTexCoord2,
/// vertexColor; uniforms mvp (model-view-projection), matModel, and every material property by its name
/// (float, vec4, mat4, sampler2D with "NAME_ST" as its scale and offset), and where declared the scene's light
/// ("LightDirection", "LightColor", "AmbientColor", vec4) and "SceneTime" (float, seconds since the scene
/// loaded). Skinned variants also read vertexBoneIds (location 6), vertexBoneWeights (location 7) and
/// "JointRows" (vec4[192], three rows a joint). A pass whose <see cref="Lod"/> is above its shader's
/// <see cref="Shader.MaximumLod"/> is skipped.
/// </summary>
public sealed record ShaderPass(string VertexSource, string FragmentSource, string Name = "", int Lod = 0);
