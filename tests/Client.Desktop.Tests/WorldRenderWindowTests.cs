using Client.Core;
using Client.Effects;
using Client.World;

namespace Client.Desktop.Tests;

/// <summary>
/// Scene 5 with only its render part, in a real window on a virtual clock of 60 frames a second: 60 frames
/// in, the ground on the shadow's side of "ava_nanzhu" is darker than lit ground 4 units off and the
/// projected ring shows its colour; 400 frames in, the screen state is the view reversal, so that lit ground
/// reads 1 minus its plain colour; the back-to-start fade then covers the screen in black over a second.
/// </summary>
[Trait("Category", "Window")]
public sealed class WorldRenderWindowTests() : WorldWindow("render", 1.0 / 60)
{
    [Fact]
    public void Shadows_fall_away_from_the_shadow_camera_the_ring_shows_and_the_view_reverses_later()
    {
        using var window = StartWorld(RenderDemo.PartName, "render", prepare: RenderModules.Register);

        var stale = RenderDemo.Current;
        var part = RunUntil(window, () => RenderDemo.Current is { } p && !ReferenceEquals(p, stale)
            && WorldDemo.Current?.CentreAvatar?.model is not null ? p : null, "the world demo's render part");
        RunUntil(window, () => part.FramesOn >= 59 ? part : null, "frame 60 of the part");
        var plain = Shot(window, "render-60.png");
        Assert.Equal(0, part.State);
        var camera = Camera.Main!;
        (int X, int Y) Pixel(Vector3 world) => WorldWindow.Pixel(camera, world);
        int Sum(Color32 c) => c.R + c.G + c.B;

        var centre = WorldDemo.Current!.CentreAvatar!.Transform.Position;
        var shaded = Pixel(centre + ShadowSide);
        var lit = Pixel(centre + ShadowSide + new Vector3(0, 0, 4));
        // The centre one stands side-on to the shadow camera, so its shadow is a narrow band: the darkest of a few rows.
        var shadedColour = Enumerable.Range(-4, 9).Select(dy => plain.At(shaded.X, Math.Clamp(shaded.Y + dy, 0, Height - 1))).MinBy(Sum);
        var litColour = plain.At(lit.X, lit.Y);
        Assert.True(Sum(shadedColour) + 45 < Sum(litColour), $"ground on the shadow's side {shadedColour} is darker than lit ground {litColour}");
        var ring = Pixel(centre + new Vector3(RingRadius, 0, 0));
        var ringColour = plain.At(ring.X, ring.Y);
        Assert.True(ringColour.B > ringColour.R + 80 && ringColour.G > ringColour.R + 80, "the ring's cyan under the avatar: " + ringColour);

        RunUntil(window, () => part.FramesOn >= 399 ? part : null, "frame 400 of the part");
        var reversed = Shot(window, "render-400.png");
        Assert.Equal(4, part.State);
        var now = reversed.At(lit.X, lit.Y);
        Assert.True(Math.Abs(now.R - (255 - litColour.R)) <= 8 && Math.Abs(now.G - (255 - litColour.G)) <= 8 && Math.Abs(now.B - (255 - litColour.B)) <= 8,
            $"lit ground reversed: {now} against 1 minus {litColour}");

        // Frame 460: the background blur shows the captured view, blurred, while the main camera draws nothing.
        RunUntil(window, () => part.FramesOn >= 459 ? part : null, "frame 460 of the part");
        var blurred = Shot(window, "render-460.png");
        Assert.Equal(5, part.State);
        Assert.Equal(0, camera.CullingMask);
        var blurredGround = blurred.At(lit.X, lit.Y);
        Assert.True(Math.Abs(blurredGround.G - litColour.G) < 25 && blurredGround.G > blurredGround.B,
            $"the blurred picture shows the plain ground: {blurredGround} against {litColour}");

        // The back-to-start fade: the masker's black sprite over everything, faded in over a second.
        MainWorkServices.ScreenMasker!.tweenMaskAlpha(0f, 1f, 1f, null);
        for (int i = 0; i < 30; i++) Frame(window);
        var half = Shot(window, "render-fade.png").At(lit.X, lit.Y);
        for (int i = 0; i < 30; i++) Frame(window);
        var black = Shot(window, "render-black.png");
        Assert.True(Sum(half) < Sum(blurredGround) - 60 && Sum(half) > 30, $"half way through the fade: {half} from {blurredGround}");
        Assert.True(Sum(black.At(lit.X, lit.Y)) < 12 && Sum(black.At(Width / 2, Height / 2)) < 12, "faded to black: " + black.At(Width / 2, Height / 2));
    }

    /// <summary>Where the centre avatar's shadow lies: toward -x, away from the shadow camera's heading of -90.</summary>
    private static readonly Vector3 ShadowSide = new(-1.6f, 0f, 0f);

    /// <summary>The middle of the ring the placed projector casts (0.62 to 0.92 of its half size of 1.4).</summary>
    private const float RingRadius = 1.08f;
}
