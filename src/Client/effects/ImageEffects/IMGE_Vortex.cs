using Tavra;

namespace Client.Effects;

/// <summary>A twist about the screen's centre by an angle in degrees; its tween switches it off at the end.
/// Render textures are never stored upside down here, so the angle is never negated.</summary>
public sealed class IMGE_Vortex : IMGE_Tween
{
    public static readonly Vector4 CenterRadius = new(0.5f, 0.5f, 1f, 1f);

    public float angle;

    public float Angle
    {
        get => angle;
        set => angle = value;
    }

    protected override float TweenValue
    {
        get => angle;
        set => angle = value;
    }

    protected override void Awake()
    {
        base.Awake();
        shaderName = RenderShaders.Twist;
        Rest();
    }

    protected override void OnTweenEnd() => setActive(false);

    protected override void Draw(RenderTexture source, RenderTexture? destination, Material material)
    {
        material.SetVector("_CenterRadius", CenterRadius);
        material.SetFloat("_Angle", angle * MathF.PI / 180f);
        ImageBlit.Blit(source, destination, material);
    }
}
