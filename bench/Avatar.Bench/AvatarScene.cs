using Tavra;

namespace Avatar.Bench;

/// <summary>What both sides draw: 200 avatars in a 20 x 10 grid, the same camera and light, walk and run switching every 2 s.</summary>
internal static class AvatarScene
{
    public const int Count = 200;
    public const int Width = 960, Height = 540;
    public const float FrameSeconds = 1 / 60f;
    public const float SwitchSeconds = 2;
    public const string Walk = "1001_walk", Run = "1001_run";
    public const int WalkIndex = 1, RunIndex = 2;

    public static readonly Vector3 CameraPosition = new(0, 9, -16);
    public static readonly Vector3 CameraTarget = new(0, 0, 6);
    public static readonly Vector3 LightDirection = new Vector3(-0.5f, -1, 0.6f).Normalized();

    public static Vector3 Place(int i) => new((i % 20 - 9.5f) * 1.3f, 0, i / 20 * 1.6f);

    /// <summary>Each avatar starts its cycle elsewhere, so the poses differ.</summary>
    public static float Phase(int i) => i * 0.037f % 1;
}
