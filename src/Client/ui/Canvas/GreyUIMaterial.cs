using Tavra;

namespace Client.UI;

/// <summary>
/// The UI's default material "mat/UI-Default-Grey": it draws like the canvas default (texture times
/// vertex colour times tint) and draws a graphic whose colour is black in the grey of its texture, so
/// one shared material serves both the normal and the greyed-out look of an image.
/// </summary>
public static class GreyUIMaterial
{
    public const string ShaderName = "UI/Default-Grey";
    public const string MaterialName = "UI-Default-Grey";

    // Black vertices (colour times tint, before alpha) ask for grey; alpha still fades as usual.
    private const string Fragment = BuiltinShaders.TexturedFragmentHeader + """
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(MainTexture, fragTexCoord);
            if (fragColor.r + fragColor.g + fragColor.b < 0.004)
            {
                float grey = dot(texel.rgb * Color.rgb, vec3(0.299, 0.587, 0.114));
                finalColor = vec4(grey, grey, grey, texel.a * fragColor.a * Color.a);
            }
            else finalColor = texel * fragColor * Color;
        }
        """;

    /// <summary>Registers the shader and puts the material into the built-in store in place of the engine's own.</summary>
    public static void Register()
    {
        if (!Shaders.Contains(ShaderName)) Shaders.Register(new Shader(ShaderName, new ShaderPass(BuiltinShaders.StandardVertex, Fragment)));
        BuiltinResources.Add(CUITool.DefaultMaterialPath, () => new Material(ShaderName, MaterialName));
    }
}
