using Tavra;

namespace Client.UI;

/// <summary>"UI/EffectMask": the effect-mask camera's square picture on a screen quad, its vertical band
/// of the screen's aspect picked by "_Ratio" and "_HParam", laid over the UI as premultiplied colour.</summary>
public static class EffectMaskShader
{
    public const string Name = "UI/EffectMask";

    private const string Fragment = BuiltinShaders.TexturedFragmentHeader + """
        uniform float _Ratio;
        uniform float _HParam;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = vec2(fragTexCoord.x, fragTexCoord.y * _Ratio + _HParam);
            // Additive effects leave light in the colour but little in alpha: the picture goes on as light.
            vec4 c = texture(MainTexture, uv) * fragColor * Color;
            finalColor = vec4(c.rgb, max(c.a, max(c.r, max(c.g, c.b))));
        }
        """;

    public static void Register()
    {
        if (Shaders.Contains(Name)) return;
        Shaders.Register(new Shader(Name, [new ShaderPass(BuiltinShaders.StandardVertex, Fragment, "base")])
        {
            RenderQueue = RenderQueue.Transparent, Blend = BlendMode.Premultiplied, DepthTest = false, DepthWrite = false, Cull = CullMode.Off,
            Defaults =
            [
                new("_Ratio", MaterialPropertyKind.Float, new Vector4(1, 0, 0, 0)),
                new("_HParam", MaterialPropertyKind.Float, new Vector4(0, 0, 0, 0)),
            ],
        });
    }
}
