using Tavra;

namespace Client.World;

/// <summary>
/// The avatars' shaders, each with its skinned variant: "Custom/Character/Character" (lit, tinted by
/// "_Color", the hit flash "_AttackColor" added on top, and a rim light in a second pass of level 300
/// that a lower shader level skips), "Custom/Character/Character_XRay" (drawn only where something hides
/// the avatar, in "_XRayColor") and "Custom/Character/CharacterDissolve" (burns away from "_StartTime" at
/// "_Speed" a second).
/// </summary>
public static class CharacterShaders
{
    public const string Character = "Custom/Character/Character";
    public const string XRay = "Custom/Character/Character_XRay";
    public const string Dissolve = "Custom/Character/CharacterDissolve";
    public const int RimLevel = 300;

    private const string LitHeader = BuiltinShaders.LitFragmentHeader + """
        uniform vec4 _AttackColor;
        vec4 litColor()
        {
            vec4 c = lit();
            return vec4(c.rgb + _AttackColor.rgb * _AttackColor.a, c.a);
        }

        """;

    private const string BaseFragment = LitHeader + """
        void main() { finalColor = litColor(); }
        """;

    // The rim pass redraws the same pixels with a light at grazing angles (view along +z in clip terms:
    // the normal's facing away from the light's plane stands in for the view angle here).
    private const string RimFragment = LitHeader + """
        void main()
        {
            vec4 c = litColor();
            vec3 n = normalize(fragNormal);
            float rim = pow(1.0 - abs(n.z), 3.0) * 0.35;
            finalColor = vec4(c.rgb + vec3(rim), c.a);
        }
        """;

    private const string XRayFragment = """
        #version 330
        uniform vec4 _XRayColor;
        out vec4 finalColor;
        void main() { finalColor = _XRayColor; }
        """;

    private const string DissolveFragment = LitHeader + """
        uniform float _StartTime;
        uniform float _Speed;
        uniform float SceneTime;
        void main()
        {
            float burnt = (SceneTime - _StartTime) * _Speed;
            float grain = fract(sin(dot(floor(fragTexCoord * 64.0), vec2(12.9898, 78.233))) * 43758.5453);
            if (grain < burnt) discard;
            vec4 c = litColor();
            float edge = clamp(1.0 - (grain - burnt) * 8.0, 0.0, 1.0);
            finalColor = vec4(mix(c.rgb, vec3(1.0, 0.45, 0.1), edge), c.a);
        }
        """;

    /// <summary>Registers the three shaders and their skinned variants, once.</summary>
    public static void Register()
    {
        if (Shaders.Contains(Character)) return;
        RegisterPair(Character, BaseFragment, RimFragment, opaque: true);
        RegisterPair(XRay, XRayFragment, null, opaque: false);
        RegisterPair(Dissolve, DissolveFragment, null, opaque: true);
    }

    private static void RegisterPair(string name, string fragment, string? rimFragment, bool opaque)
    {
        // The plain shader names its skinned variant, so skinned renderers draw through the GPU path.
        string skinned = name + " (Skinned)";
        Shaders.Register(Make(skinned, BuiltinShaders.SkinnedVertex, fragment, rimFragment, opaque, null));
        Shaders.Register(Make(name, BuiltinShaders.LitVertex, fragment, rimFragment, opaque, skinned));
    }

    // A uniform a material does not set keeps whatever the last draw of the program set: every property
    // the shaders read has a default, so one avatar's flash never tints the next one drawn.
    private static readonly MaterialProperty[] Defaults =
    [
        new("_AttackColor", MaterialPropertyKind.Color, new Vector4(0, 0, 0, 0)),
        new("_XRayColor", MaterialPropertyKind.Color, new Vector4(0, 0.2f, 1, 1)),
        new("_StartTime", MaterialPropertyKind.Float, new Vector4(0, 0, 0, 0)),
        new("_Speed", MaterialPropertyKind.Float, new Vector4(1, 0, 0, 0)),
    ];

    private static Shader Make(string name, string vertex, string fragment, string? rimFragment, bool opaque, string? skinnedVariant)
    {
        var passes = rimFragment is null
            ? new[] { new ShaderPass(vertex, fragment, "base") }
            : new[] { new ShaderPass(vertex, fragment, "base"), new ShaderPass(vertex, rimFragment, "rim", RimLevel) };
        return opaque
            ? new Shader(name, passes)
            {
                RenderQueue = RenderQueue.Geometry, Blend = BlendMode.Off, DepthTest = true, DepthWrite = true, Cull = CullMode.Back,
                SkinnedVariant = skinnedVariant, Defaults = Defaults,
            }
            // The x-ray copy draws where the avatar is hidden: behind what is nearer, without writing depth.
            : new Shader(name, passes)
            {
                RenderQueue = RenderQueue.Transparent, Blend = BlendMode.Alpha, DepthTest = true, DepthWrite = false,
                DepthCompare = CompareFunction.Greater, Cull = CullMode.Back, SkinnedVariant = skinnedVariant, Defaults = Defaults,
            };
    }
}
