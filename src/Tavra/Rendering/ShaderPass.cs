namespace Tavra;

/// <summary>
/// One pass of a shader: GLSL 330 core vertex and fragment sources. A draw runs every pass of its shader in
/// order. Inputs the engine feeds: attributes vertexPosition, vertexNormal, vertexTexCoord, vertexTexCoord2,
/// vertexColor; uniforms mvp (model-view-projection), matModel, and every material property by its name
/// (float, vec4, mat4, sampler2D with "NAME_ST" as its scale and offset).
/// </summary>
public sealed record ShaderPass(string VertexSource, string FragmentSource, string Name = "");
