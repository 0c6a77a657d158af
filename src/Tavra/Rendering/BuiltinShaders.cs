namespace Tavra;

/// <summary>
/// The shaders every build has, in GLSL 330 core. Property names: "Color" (tint), "MainTexture";
/// the distance-field text shader adds "Threshold", "Softness", "OutlineColor" and "OutlineWidth"
/// (distances in the field's 0..1 units, 0.5 at the glyph's edge).
/// </summary>
public static class BuiltinShaders
{
    /// <summary>Texture times vertex colour times tint, alpha-blended: the UI default and the fallback.</summary>
    public const string UiDefault = "UI/Default";

    /// <summary>The UI default in grey (luminance), for disabled UI.</summary>
    public const string UiGrey = "UI/Grey";

    /// <summary>Vertex colour times tint, no texture.</summary>
    public const string UnlitColor = "Unlit/Color";

    /// <summary>Text from a glyph atlas: the atlas's alpha over vertex colour times tint.</summary>
    public const string TextAtlas = "Text/Atlas";

    /// <summary>Text from a signed-distance-field atlas, with softness and an outline.</summary>
    public const string TextDistanceField = "Text/Distance Field";

    /// <summary>Texture times vertex colour times tint, added to what is there.</summary>
    public const string Additive = "Effects/Additive";

    /// <summary>The start of a fragment stage that samples "MainTexture" and takes the tint "Color": the
    /// version, the inputs from <see cref="StandardVertex"/> and those two uniforms. Shaders append the rest.</summary>
    public const string TexturedFragmentHeader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D MainTexture;
        uniform vec4 Color;

        """;

    /// <summary>The vertex stage every built-in shader shares.</summary>
    public const string StandardVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 MainTexture_ST;
        out vec2 fragTexCoord;
        out vec2 fragTexCoord2;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord * MainTexture_ST.xy + MainTexture_ST.zw;
            fragTexCoord2 = vertexTexCoord2;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string TextureTimesColor = TexturedFragmentHeader + """
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(MainTexture, fragTexCoord) * fragColor * Color;
        }
        """;

    private const string Grey = TexturedFragmentHeader + """
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(MainTexture, fragTexCoord) * fragColor * Color;
            float grey = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(grey, grey, grey, c.a);
        }
        """;

    private const string ColorOnly = """
        #version 330
        in vec4 fragColor;
        uniform vec4 Color;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor * Color;
        }
        """;

    private const string AtlasText = TexturedFragmentHeader + """
        out vec4 finalColor;
        void main()
        {
            vec4 c = fragColor * Color;
            finalColor = vec4(c.rgb, c.a * texture(MainTexture, fragTexCoord).a);
        }
        """;

    private const string DistanceFieldText = TexturedFragmentHeader + """
        uniform float Threshold;
        uniform float Softness;
        uniform vec4 OutlineColor;
        uniform float OutlineWidth;
        out vec4 finalColor;
        void main()
        {
            float d = texture(MainTexture, fragTexCoord).a;
            float soft = max(Softness, fwidth(d) * 0.75);
            vec4 face = fragColor * Color;
            float faceAlpha = smoothstep(Threshold - soft, Threshold + soft, d);
            if (OutlineWidth > 0.0)
            {
                float outer = Threshold - OutlineWidth;
                float outlineAlpha = smoothstep(outer - soft, outer + soft, d);
                vec4 c = mix(OutlineColor, face, faceAlpha);
                finalColor = vec4(c.rgb, c.a * outlineAlpha);
            }
            else
            {
                finalColor = vec4(face.rgb, face.a * faceAlpha);
            }
        }
        """;

    internal static void RegisterAll()
    {
        Shaders.Register(new Shader(UiDefault, new ShaderPass(StandardVertex, TextureTimesColor)));
        Shaders.Register(new Shader(UiGrey, new ShaderPass(StandardVertex, Grey)));
        Shaders.Register(new Shader(UnlitColor, new ShaderPass(StandardVertex, ColorOnly)));
        Shaders.Register(new Shader(TextAtlas, new ShaderPass(StandardVertex, AtlasText)));
        Shaders.Register(new Shader(TextDistanceField, new ShaderPass(StandardVertex, DistanceFieldText))
        {
            Defaults =
            [
                new MaterialProperty("Threshold", MaterialPropertyKind.Float, new Vector4(0.5f, 0, 0, 0)),
                new MaterialProperty("Softness", MaterialPropertyKind.Float, new Vector4(0.02f, 0, 0, 0)),
                new MaterialProperty("OutlineColor", MaterialPropertyKind.Color, new Vector4(0, 0, 0, 1)),
                new MaterialProperty("OutlineWidth", MaterialPropertyKind.Float, default),
            ],
        });
        Shaders.Register(new Shader(Additive, new ShaderPass(StandardVertex, TextureTimesColor)) { Blend = BlendMode.Additive });
    }

    private static Material? uiDefault;
    private static Material? uiGrey;
    private static Material? text;
    private static Material? distanceFieldText;

    /// <summary>The shared UI default material (white tint): what sprites and UI draw with unless given one.</summary>
    public static Material UiDefaultMaterial => uiDefault ??= new Material(UiDefault, "UI Default");

    /// <summary>The shared grey UI material.</summary>
    public static Material UiGreyMaterial => uiGrey ??= new Material(UiGrey, "UI Grey");

    /// <summary>The shared material of plain atlas text.</summary>
    public static Material TextMaterial => text ??= new Material(TextAtlas, "Text");

    /// <summary>The shared material of distance-field text.</summary>
    public static Material DistanceFieldTextMaterial => distanceFieldText ??= new Material(TextDistanceField, "Distance Field Text");
}
