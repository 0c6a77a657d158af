namespace Tavra;

/// <summary>
/// The scene's one directional light: a colour and an intensity, shining along its object's forward
/// axis; with the ambient colour it lights the shaders that declare "LightDirection", "LightColor" and
/// "AmbientColor" (the lit "Diffuse" and its skinned variant). The first live light is used; without one
/// only the ambient colour lights.
/// </summary>
[KeepLiveList]
public sealed class SceneLight : Component
{
    private static readonly Color DefaultAmbient = new(0.35f, 0.35f, 0.35f);

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1;

    /// <summary>The light every lit shader adds to its direct light (grey 0.35 unless set).</summary>
    public static Color Ambient { get; set; } = DefaultAmbient;

    /// <summary>The light in use: the first live one, or null.</summary>
    public static SceneLight? Current
    {
        get
        {
            var lights = LiveComponents<SceneLight>.List;
            return lights.Count > 0 ? lights[0] : null;
        }
    }

    /// <summary>The direction the light travels, in the world.</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>
    /// What the lit shaders compute for a surface of colour <paramref name="albedo"/> facing
    /// <paramref name="normal"/> (world space): albedo x (ambient + light x max(0, n · -direction)), alpha kept.
    /// </summary>
    public static Color Shade(Color albedo, Vector3 normal)
    {
        var n = normal.Normalized();
        var light = Current;
        float r = Ambient.R, g = Ambient.G, b = Ambient.B;
        if (light is not null)
        {
            float lambert = MathF.Max(0, Vector3.Dot(n, -light.Direction.Normalized())) * light.Intensity;
            r += light.Color.R * lambert;
            g += light.Color.G * lambert;
            b += light.Color.B * lambert;
        }
        return new Color(albedo.R * r, albedo.G * g, albedo.B * b, albedo.A);
    }

    internal static void Capture(RenderFrame frame)
    {
        var light = Current;
        frame.AmbientColor = new Vector4(Ambient.R, Ambient.G, Ambient.B, 1);
        frame.SceneTime = Time.SinceSceneLoad;
        if (light is null)
        {
            frame.LightDirection = new Vector4(0, 0, 1, 0);
            frame.LightColor = default;
            return;
        }
        var d = light.Direction.Normalized();
        frame.LightDirection = new Vector4(d.X, d.Y, d.Z, 0);
        frame.LightColor = new Vector4(light.Color.R * light.Intensity, light.Color.G * light.Intensity, light.Color.B * light.Intensity, 1);
    }

    internal static void Reset() => Ambient = DefaultAmbient;
}
