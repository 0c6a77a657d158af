/*
 * Holds the GLSL text of the effects as strings and registers them as named shaders. Fragment
 * sources are joined from a shared header and a body; Image, FullScreen and Projected then pair
 * them with a vertex stage and fixed render states. Register puts them all into the engine's
 * shader table and has to run before a material is made from one of the names. Uniform names in
 * the text are a contract with the code that sets them, so renaming one here means renaming it
 * there too.
 */
using Tavra;

namespace Client.Effects;

/// <summary>
/// The shaders of projections, shadows, the view mask and the full-screen passes, in GLSL 330. Projected
/// ones map the world position through "projM2" (world to projector texture space, before the divide by w)
/// and draw only inside the projection volume. Full-screen ones read their source as "MainTexture".
/// </summary>
public static class RenderShaders
{
    public const string ObjectAlpha = "Custom/Projector/Object_Alpha";
    public const string ObjectAlphaSkinned = "Custom/Projector/Object_Alpha (Skinned)";
    public const string Shadow = "Custom/Projector/Shadow";
    public const string CShadow = "Custom/Projector/CShadow";
    public const string ProjectorTexture = "Custom/Projector/Texture";
    public const string ScreenMask = "Custom/ScreenMask_Efx";
    public const string Bloom = "Hidden/ScreenEfx/Bloom";
    public const string RadialBlur = "Hidden/RadialBlur";
    public const string Twist = "Hidden/Twist";
    public const string ViewReversal = "Hidden/ViewReversal";
    public const string BgBlur = "Hidden/ScreenEfx/BGBlur";

    /// <summary>How dark a full shadow is (the alpha of its black).</summary>
    public const float ShadowStrength = 0.5f;

    /// <summary>
    /// The vertex goes to world space by matModel and then to the projector by projM2, while
    /// gl_Position follows the camera as usual. projPos is passed on undivided because dividing by
    /// w per vertex would bend the projection across large triangles.
    /// </summary>
    private const string ProjectedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 projM2;
        out vec4 projPos;
        out vec4 fragColor;
        void main()
        {
            projPos = projM2 * (matModel * vec4(vertexPosition, 1.0));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Inside the volume: in front of the projector, within the texture, between its clip planes.
    private const string ProjectedHeader = """
        #version 330
        in vec4 projPos;
        in vec4 fragColor;
        out vec4 finalColor;
        bool projected(out vec2 uv)
        {
            uv = vec2(0.0);
            if (projPos.w <= 0.0) return false;
            vec3 p = projPos.xyz / projPos.w;
            uv = p.xy;
            return uv.x >= 0.0 && uv.x <= 1.0 && uv.y >= 0.0 && uv.y <= 1.0 && abs(p.z) <= 1.0;
        }

        """;

    /// <summary>
    /// Cover is read from the red channel and becomes the alpha of black. With a cover of 0.8 and a
    /// strength of 0.5 the alpha is 0.4, so the ground keeps 60% of its colour. Uncovered fragments
    /// are discarded.
    /// </summary>
    private const string ShadowFragment = ProjectedHeader + """
        uniform sampler2D _ShadowTex;
        uniform float _ShadowStrength;
        void main()
        {
            vec2 uv;
            if (!projected(uv)) discard;
            float cover = texture(_ShadowTex, uv).r;
            if (cover <= 0.0) discard;
            finalColor = vec4(0.0, 0.0, 0.0, cover * _ShadowStrength);
        }
        """;

    /// <summary>
    /// Scale (xy) and offset (zw) are applied after the volume test, so tiling changes the picture
    /// but not the area it falls on. With a scale of 2, uv 0.75 samples at 1.5.
    /// </summary>
    private const string TextureFragment = ProjectedHeader + """
        uniform sampler2D MainTexture;
        uniform vec4 MainTexture_ST;
        uniform vec4 Color;
        void main()
        {
            vec2 uv;
            if (!projected(uv)) discard;
            vec4 c = texture(MainTexture, uv * MainTexture_ST.xy + MainTexture_ST.zw) * Color;
            if (c.a <= 0.0) discard;
            finalColor = c;
        }
        """;

    /// <summary>
    /// Draws a flat white silhouette with a hard edge. Texture and vertex alpha are multiplied
    /// first: 0.8 times 0.6 is 0.48, below the cut, so that fragment is dropped. White puts 1 in
    /// red, the channel ShadowFragment reads as cover.
    /// </summary>
    private const string CoverageFragment = BuiltinShaders.TexturedFragmentHeader + """
        out vec4 finalColor;
        void main()
        {
            if (texture(MainTexture, fragTexCoord).a * fragColor.a < 0.5) discard;
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>
    /// Tinted by the material's Color only; vertex colour plays no part.
    /// </summary>
    private const string MaskFragment = BuiltinShaders.TexturedFragmentHeader + """
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(MainTexture, fragTexCoord) * Color;
        }
        """;

    /// <summary>
    /// The version directive must open the source, so this header always goes first. texel() is the
    /// size of one texel of the bound source, so blur distances in uv grow when a pass reads a
    /// smaller picture.
    /// </summary>
    private const string ImageHeader = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D MainTexture;
        out vec4 finalColor;
        vec2 texel() { return 1.0 / vec2(textureSize(MainTexture, 0)); }

        """;

    /// <summary>
    /// Adds the glow to the colour and keeps the source's alpha.
    /// </summary>
    private const string BloomCombine = ImageHeader + """
        uniform sampler2D _Bloom;
        void main()
        {
            vec4 c = texture(MainTexture, fragTexCoord);
            finalColor = vec4(c.rgb + texture(_Bloom, fragTexCoord).rgb, c.a);
        }
        """;

    // Four taps of the full-size picture into each quarter-size texel, only what is brighter than "_Parameter".
    private const string BloomBright = ImageHeader + """
        uniform float _Parameter;
        void main()
        {
            vec2 t = texel();
            vec4 c = texture(MainTexture, fragTexCoord + t * vec2(-1.0, -1.0)) + texture(MainTexture, fragTexCoord + t * vec2(1.0, -1.0))
                + texture(MainTexture, fragTexCoord + t * vec2(-1.0, 1.0)) + texture(MainTexture, fragTexCoord + t * vec2(1.0, 1.0));
            finalColor = vec4(max(c.rgb * 0.25 - vec3(_Parameter), vec3(0.0)) * 2.0, 1.0);
        }
        """;

    /// <summary>
    /// One direction of a separable blur: axis is pasted into vec2( ) and must be two GLSL floats,
    /// such as "1.0, 0.0" for horizontal. The weights sum to 1 (0.2270270 + 2 * 0.3162162 + 2 *
    /// 0.0702703), so brightness is kept. The fractional offsets fall between texels on purpose:
    /// with linear filtering, five fetches cover nine texels.
    /// </summary>
    private static string BloomBlur(string axis) => ImageHeader + """
        void main()
        {
            vec2 d = texel() * vec2(
        """ + axis + """
        );
            vec4 c = texture(MainTexture, fragTexCoord) * 0.2270270;
            c += (texture(MainTexture, fragTexCoord + d * 1.3846154) + texture(MainTexture, fragTexCoord - d * 1.3846154)) * 0.3162162;
            c += (texture(MainTexture, fragTexCoord + d * 3.2307692) + texture(MainTexture, fragTexCoord - d * 3.2307692)) * 0.0702703;
            finalColor = vec4(c.rgb, 1.0);
        }
        """;

    /// <summary>
    /// Averages eleven samples on the line through the centre of the screen, then mixes them in by
    /// distance from it. With a strength of 2, the centre stays sharp, a distance of 0.25 is half
    /// blurred, and from 0.5 outwards the blur is full. The max keeps the exact centre from
    /// dividing by zero.
    /// </summary>
    private const string RadialFragment = ImageHeader + """
        uniform float _fDistSample;
        uniform float _fSampleStrength;
        void main()
        {
            vec2 dir = vec2(0.5) - fragTexCoord;
            float dist = length(dir);
            dir /= max(dist, 0.00001);
            vec4 c = texture(MainTexture, fragTexCoord);
            vec4 sum = c;
            float offsets[10] = float[](-0.08, -0.05, -0.03, -0.02, -0.01, 0.01, 0.02, 0.03, 0.05, 0.08);
            for (int i = 0; i < 10; i++) sum += texture(MainTexture, fragTexCoord + dir * offsets[i] * _fDistSample);
            sum /= 11.0;
            finalColor = mix(c, sum, clamp(dist * _fSampleStrength, 0.0, 1.0));
        }
        """;

    /// <summary>
    /// _CenterRadius holds the centre in xy and the radii in zw, both in uv units; _Angle is in
    /// radians. The turn is full at the centre and fades linearly to none at the edge of the
    /// ellipse: an angle of 1.2 is 0.6 halfway out. Beyond the edge the picture is unchanged.
    /// </summary>
    private const string TwistFragment = ImageHeader + """
        uniform vec4 _CenterRadius;
        uniform float _Angle;
        void main()
        {
            vec2 offset = fragTexCoord - _CenterRadius.xy;
            float dist = length(offset / max(_CenterRadius.zw, vec2(0.00001)));
            float a = _Angle * max(0.0, 1.0 - dist);
            float s = sin(a), k = cos(a);
            finalColor = texture(MainTexture, _CenterRadius.xy + vec2(k * offset.x - s * offset.y, s * offset.x + k * offset.y));
        }
        """;

    private const string ReversalFragment = ImageHeader + """
        void main()
        {
            vec4 c = texture(MainTexture, fragTexCoord);
            finalColor = vec4(vec3(1.0) - c.rgb, c.a);
        }
        """;

    /// <summary>
    /// A plain average of nine taps spaced two texels apart, with alpha forced to 1.
    /// </summary>
    private const string BgBlurFragment = ImageHeader + """
        void main()
        {
            vec2 t = texel() * 2.0;
            vec4 c = vec4(0.0);
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++) c += texture(MainTexture, fragTexCoord + t * vec2(x, y));
            finalColor = vec4(c.rgb / 9.0, 1.0);
        }
        """;

    private static ShaderPass Image(string fragment) => new(BuiltinShaders.StandardVertex, fragment);

    /// <summary>
    /// The pass replaces its whole target, so blending is off, and depth is neither tested nor
    /// written so that scene depth can't cut holes in the picture.
    /// </summary>
    private static Shader FullScreen(string name, params ShaderPass[] passes) => new(name, passes)
    {
        RenderQueue = RenderQueue.Overlay, Blend = BlendMode.Off, DepthTest = false, DepthWrite = false, Cull = CullMode.Off,
    };

    /// <summary>
    /// The queue lies just below the transparent one, so projections come after solid geometry and
    /// before ordinary transparent things. Depth is tested so that nearer objects hide the
    /// projection, but not written, so it can't hide what is drawn later.
    /// </summary>
    private static Shader Projected(string name, string fragment, params MaterialProperty[] defaults) =>
        new(name, new ShaderPass(ProjectedVertex, fragment))
        {
            RenderQueue = RenderQueue.Transparent - 100, Blend = BlendMode.Alpha, DepthTest = true, DepthWrite = false, Cull = CullMode.Off,
            Defaults = defaults,
        };

    private static bool registered;

    public static void Register()
    {
        // The flag alone is not enough: if the shader table no longer holds Bloom, everything is
        // registered again. Bloom stands for the whole set, which makes repeated calls cheap.
        if (registered && Shaders.Contains(Bloom)) return;
        registered = true;
        // The default for both shadow shaders, used by materials that set no strength of their
        // own; a float sits in the x of the vector.
        var strength = new MaterialProperty("_ShadowStrength", MaterialPropertyKind.Float, new Vector4(ShadowStrength, 0, 0, 0));
        // The skinned variant is linked by name, so the shader registered next must keep exactly
        // that name. Both share one fragment source and differ in the vertex stage.
        Shaders.Register(new Shader(ObjectAlpha, new ShaderPass(BuiltinShaders.StandardVertex, CoverageFragment))
        {
            RenderQueue = RenderQueue.Geometry, Blend = BlendMode.Off, Cull = CullMode.Off, SkinnedVariant = ObjectAlphaSkinned,
        });
        Shaders.Register(new Shader(ObjectAlphaSkinned, new ShaderPass(BuiltinShaders.SkinnedVertex, CoverageFragment))
        {
            RenderQueue = RenderQueue.Geometry, Blend = BlendMode.Off, Cull = CullMode.Off,
        });
        // Two names over the same source: an edit to ShadowFragment changes both.
        Shaders.Register(Projected(Shadow, ShadowFragment, strength));
        Shaders.Register(Projected(CShadow, ShadowFragment, strength));
        Shaders.Register(Projected(ProjectorTexture, TextureFragment));
        Shaders.Register(new Shader(ScreenMask, new ShaderPass(BuiltinShaders.StandardVertex, MaskFragment))
        {
            RenderQueue = RenderQueue.Overlay, Blend = BlendMode.Alpha, DepthTest = false, DepthWrite = false, Cull = CullMode.Off,
        });
        // The order gives the pass numbers: 0 combine, 1 bright parts, 2 horizontal blur, 3
        // vertical blur, 4 combine again. Inserting a pass would renumber those after it.
        Shaders.Register(FullScreen(Bloom, Image(BloomCombine), Image(BloomBright), Image(BloomBlur("1.0, 0.0")), Image(BloomBlur("0.0, 1.0")), Image(BloomCombine)));
        Shaders.Register(FullScreen(RadialBlur, Image(RadialFragment)));
        Shaders.Register(FullScreen(Twist, Image(TwistFragment)));
        Shaders.Register(FullScreen(ViewReversal, Image(ReversalFragment)));
        Shaders.Register(FullScreen(BgBlur, Image(BgBlurFragment)));
    }
}
