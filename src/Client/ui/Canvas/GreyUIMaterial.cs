using Tavra;

namespace Client.UI;

/// <summary>
/// The UI's default material "mat/UI-Default-Grey": it draws like the canvas default (texture times
/// vertex colour times tint), and in grey only when asked: its float property "Grey" set to 1, as on
/// the shared grey instance "mat/UI-Default-Grey-On". Colours draw as they are, so a black image (a
/// dimmer) draws black. The toolkit's sprites do not draw with it and keep their own disabled colouring.
/// </summary>
public static class GreyUIMaterial
{
    public const string ShaderName = "UI/Default-Grey";
    public const string MaterialName = "UI-Default-Grey";
    public const string GreyProperty = "Grey";
    public const string GreyInstancePath = "mat/UI-Default-Grey-On";

    // Grey above one half draws the luminance of the usual colour; alpha fades as usual.
    private const string Fragment = BuiltinShaders.TexturedFragmentHeader + """
        uniform float Grey;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(MainTexture, fragTexCoord) * fragColor * Color;
            if (Grey > 0.5)
            {
                float grey = dot(c.rgb, vec3(0.299, 0.587, 0.114));
                finalColor = vec4(grey, grey, grey, c.a);
            }
            else finalColor = c;
        }
        """;

    /// <summary>The shared material that draws in grey; null before <see cref="Register"/>.</summary>
    public static Material? GreyInstance => BuiltinResources.Load<Material>(GreyInstancePath);

    /// <summary>Registers the shader and puts both materials into the built-in store, the plain one in
    /// place of the engine's own.</summary>
    public static void Register()
    {
        if (!Shaders.Contains(ShaderName))
            Shaders.Register(new Shader(ShaderName, new ShaderPass(BuiltinShaders.StandardVertex, Fragment))
            {
                Defaults = [new MaterialProperty(GreyProperty, MaterialPropertyKind.Float, default)],
            });
        BuiltinResources.Add(CUITool.DefaultMaterialPath, () => new Material(ShaderName, MaterialName));
        BuiltinResources.Add(GreyInstancePath, () =>
        {
            var grey = new Material(ShaderName, MaterialName + "-On");
            grey.SetFloat(GreyProperty, 1);
            return grey;
        });
    }
}
