using Tavra;

namespace Effects.Bench;

/// <summary>What both sides draw: 20 systems of 500 live particles (emitting 600 a second against a cap
/// of 500, living a second) on a 5 x 4 grid, the even ones with the first material and the odd ones with
/// the second, seen by one perspective camera.</summary>
internal static class ParticleSetup
{
    public const int Systems = 20;
    public const int Cap = 500;
    public const float Rate = 600;
    public const float Lifetime = 1;
    public const float Speed = 1.2f;
    public const float Radius = 0.3f;
    public const float Size = 0.25f;
    public const float GravityModifier = 0.2f;
    public const int Width = 1280, Height = 720;

    public static Vector3 Place(int i) => new((i % 5 - 2) * 2.2f, 1 + i / 5 * 1.6f, 0);

    public static Color Tint(int i) => i % 2 == 0 ? new Color(1, 0.7f, 0.25f) : new Color(0.4f, 0.8f, 1);

    public static Camera MakeCamera()
    {
        var camera = new SceneObject("bench camera").Add<Camera>();
        camera.FieldOfView = 50;
        camera.ClearColor = new Color(0.05f, 0.05f, 0.08f);
        camera.Transform.Position = new Vector3(0, 3.5f, -12);
        camera.Transform.FaceToward(new Vector3(0, 3.3f, 0));
        return camera;
    }

    /// <summary>A soft round spot, the particles' texture on both sides.</summary>
    public static Texture2D Spot()
    {
        const int n = 32;
        var pixels = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float d = MathF.Min(1, MathF.Sqrt((x - 15.5f) * (x - 15.5f) + (y - 15.5f) * (y - 15.5f)) / 15.5f);
                int o = (y * n + x) * 4;
                pixels[o] = pixels[o + 1] = pixels[o + 2] = 255;
                pixels[o + 3] = (byte)(255 * (1 - d));
            }
        return new Texture2D(n, n, pixels, "spot");
    }
}
