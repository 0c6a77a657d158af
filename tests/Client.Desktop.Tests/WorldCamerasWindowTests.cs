using Client.Core;
using Client.UI;
using Client.World;

namespace Client.Desktop.Tests;

/// <summary>
/// Scene 5 with only its cameras part, in a real window on a virtual clock of 45 frames a second, driven by
/// the sample drag file: the drag off the UI turns the orbit camera to yaw 270 (stored in the user settings),
/// so the centre avatar stands at the screen centre with the blue pillar behind it; a pillar past the ground
/// footprint is culled (ground shows where it stands); the portrait at the upper left shows the model, turned.
/// </summary>
[Trait("Category", "Window")]
public sealed class WorldCamerasWindowTests() : WorldWindow("cameras")
{
    [Fact]
    public void The_drag_turns_the_orbit_the_footprint_culls_far_pillars_and_the_portrait_turns()
    {
        using var window = StartWorld(CameraDemo.PartName, "cameras", "world-drag.input");

        // A demo of an earlier engine (another test's) is not this one.
        var stale = WorldDemo.Current;
        var demo = RunUntil(window, () => WorldDemo.Current is { CentreAvatar.model: not null } d && !ReferenceEquals(d, stale)
            && CameraDemo.Current?.PortraitAvatar?.model is not null ? d : null,
            "the world demo with its portrait");
        var orbit = demo.Orbit!;
        RunUntil(window, () => orbit.angle_rot == 270f && CameraDemo.Current!.Portrait!.RenderTextureRawImage!.Owner.Get<CRotation>()!.HorizontalAngle < -20f ? demo : null,
            "the orbit turned by the drag and the portrait by its own");
        for (int i = 0; i < 20; i++) Frame(window);
        var shot = Shot(window, "cameras.png");
        var camera = Camera.Main!;
        (int X, int Y) Pixel(Vector3 world) => WorldWindow.Pixel(camera, world);

        // The yaw went into the user settings file at the end of the drag.
        Assert.Contains("CAMERA_ROT = 270", File.ReadAllLines(GlobalConfigure.p_path_setting));

        // Culled: the far pillar stands past the footprint; where it would show, the ground does.
        var far = SceneObject.FindByPath(CameraDemo.PillarsPath + "/pillar_far", includeInactive: true)!;
        Assert.False(far.Active);
        Assert.True(SceneObject.FindByPath(CameraDemo.PillarsPath + "/pillar_blue", includeInactive: true)!.Active);
        var farAt = Pixel(far.Transform.Position + new Vector3(0, -0.9f, 0));
        var groundBeside = Pixel(far.Transform.Position + new Vector3(0, -1.5f, 1.6f));
        Assert.True(Gap(shot.At(farAt.X, farAt.Y), shot.At(groundBeside.X, groundBeside.Y)) < 40,
            $"ground where the culled pillar stands: {shot.At(farAt.X, farAt.Y)} beside {shot.At(groundBeside.X, groundBeside.Y)}");
        var ground = shot.At(groundBeside.X, groundBeside.Y);
        Assert.True(ground.G > ground.R && ground.G > ground.B, "the ground is green: " + ground);

        // The avatar at the screen centre, the blue pillar behind it (higher up the screen, past it).
        var centre = shot.At(Width / 2, Height / 2);
        Assert.True(Gap(centre, ground) > 40 && !(centre.G > centre.R + 15 && centre.G > centre.B + 15),
            $"the avatar's colour at the centre: {centre} against the ground {ground}");
        var blue = Pixel(new Vector3(3, 2.4f, 0));
        var blueColour = shot.At(blue.X, blue.Y);
        Assert.True(blueColour.B > blueColour.R + 40 && blueColour.B > blueColour.G + 40, "the blue pillar behind: " + blueColour);
        Assert.True(blue.Y < Height / 2, "the blue pillar stands past the avatar");

        // The portrait: the model drawn into its render texture, turned by the drag.
        var raw = CameraDemo.Current!.Portrait!.RenderTextureRawImage!;
        Assert.IsType<RenderTexture>(raw.Texture);
        Assert.True(CameraDemo.Current.Portrait.ModelCamera!.Enabled);
        var background = shot.At(40, 40);
        int model = 0;
        for (int y = 40; y < 232; y += 4)
            for (int x = 40; x < 220; x += 4)
                if (Gap(shot.At(x, y), background) > 60) model++;
        Assert.True(model > 40, $"the portrait shows the model ({model} samples off its background {background})");
        Assert.NotEqual(0f, CameraDemo.Current.PortraitAvatar!.Transform.LocalEulerAngles.Y);
    }
}
