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

    /// <summary>Lit by the scene light: texture times vertex colour times tint, times ambient plus the light's diffuse term; opaque, depth-tested, back faces culled.</summary>
    public const string Diffuse = "Diffuse";

    /// <summary>The GPU-skinned variant of <see cref="Diffuse"/>.</summary>
    public const string DiffuseSkinned = "Diffuse (Skinned)";

    /// <summary>The GPU-skinned variant of <see cref="UnlitColor"/>.</summary>
    public const string UnlitColorSkinned = "Unlit/Color (Skinned)";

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

    /// <summary>The vertex stage of lit shaders: the normal goes to the fragment stage in world space.</summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec4 MainTexture_ST;
        out vec2 fragTexCoord;
        out vec2 fragTexCoord2;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord * MainTexture_ST.xy + MainTexture_ST.zw;
            fragTexCoord2 = vertexTexCoord2;
            fragColor = vertexColor;
            fragNormal = mat3(matModel) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The skinned vertex stage: up to four joints a vertex (ids at location 6, weights at 7), each joint
    /// three rows of a 4x3 matrix in "JointRows"; position and normal move before the usual stage's work.
    /// </summary>
    public const string SkinnedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec4 vertexColor;
        layout(location = 6) in vec4 vertexBoneIds;
        layout(location = 7) in vec4 vertexBoneWeights;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec4 MainTexture_ST;
        uniform vec4 JointRows[192];
        out vec2 fragTexCoord;
        out vec2 fragTexCoord2;
        out vec4 fragColor;
        out vec3 fragNormal;
        mat4 joint(float id)
        {
            int j = int(id + 0.5) * 3;
            return transpose(mat4(JointRows[j], JointRows[j + 1], JointRows[j + 2], vec4(0.0, 0.0, 0.0, 1.0)));
        }
        void main()
        {
            mat4 skin = joint(vertexBoneIds.x) * vertexBoneWeights.x + joint(vertexBoneIds.y) * vertexBoneWeights.y
                + joint(vertexBoneIds.z) * vertexBoneWeights.z + joint(vertexBoneIds.w) * vertexBoneWeights.w;
            vec4 position = skin * vec4(vertexPosition, 1.0);
            fragTexCoord = vertexTexCoord * MainTexture_ST.xy + MainTexture_ST.zw;
            fragTexCoord2 = vertexTexCoord2;
            fragColor = vertexColor;
            fragNormal = mat3(matModel) * (mat3(skin) * vertexNormal);
            gl_Position = mvp * vec4(position.xyz, 1.0);
        }
        """;

    /// <summary>The start of a lit fragment stage: the inputs of <see cref="LitVertex"/>, "MainTexture", "Color",
    /// the scene's light and "finalColor", and <c>lit()</c>, the lit colour of the fragment (albedo x (ambient +
    /// light x lambert), alpha kept). Shaders append their <c>main</c>.</summary>
    public const string LitFragmentHeader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D MainTexture;
        uniform vec4 Color;
        uniform vec4 LightDirection;
        uniform vec4 LightColor;
        uniform vec4 AmbientColor;
        out vec4 finalColor;
        vec4 lit()
        {
            vec4 albedo = texture(MainTexture, fragTexCoord) * fragColor * Color;
            float lambert = max(dot(normalize(fragNormal), -LightDirection.xyz), 0.0);
            return vec4(albedo.rgb * (AmbientColor.rgb + LightColor.rgb * lambert), albedo.a);
        }

        """;

    private const string LitTexture = LitFragmentHeader + """
        void main() { finalColor = lit(); }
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
        Shaders.Register(new Shader(UnlitColor, new ShaderPass(StandardVertex, ColorOnly)) { SkinnedVariant = UnlitColorSkinned });
        Shaders.Register(new Shader(UnlitColorSkinned, new ShaderPass(SkinnedVertex, ColorOnly)));
        Shaders.Register(new Shader(Diffuse, new ShaderPass(LitVertex, LitTexture))
        {
            RenderQueue = Tavra.RenderQueue.Geometry, Blend = BlendMode.Off, DepthTest = true, DepthWrite = true, Cull = CullMode.Back,
            SkinnedVariant = DiffuseSkinned,
        });
        Shaders.Register(new Shader(DiffuseSkinned, new ShaderPass(SkinnedVertex, LitTexture))
        {
            RenderQueue = Tavra.RenderQueue.Geometry, Blend = BlendMode.Off, DepthTest = true, DepthWrite = true, Cull = CullMode.Back,
        });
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
        Shaders.Register(new Shader(ImageBlit.CopyShader, new ShaderPass(StandardVertex, TextureTimesColor))
        {
            RenderQueue = Tavra.RenderQueue.Overlay, Blend = BlendMode.Off,
        });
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

    private static Material? diffuse;

    /// <summary>The shared white "Diffuse" material: what 3D renderers draw with unless given one.</summary>
    public static Material DiffuseMaterial => diffuse ??= new Material(Diffuse, "Diffuse");

    /// <summary>The shared material of distance-field text.</summary>
    public static Material DistanceFieldTextMaterial => distanceFieldText ??= new Material(TextDistanceField, "Distance Field Text");
}
