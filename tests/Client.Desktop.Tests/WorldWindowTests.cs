using Client.World;

namespace Client.Desktop.Tests;

/// <summary>
/// Scene 5, the world demo, from the sample content in a real window on a virtual clock of 45 frames a
/// second, its base only and the orbit held: lit figures, a walker's moving hand, the x-ray colour where
/// the wall hides one, the blob shadows and the flash of a hit.
/// </summary>
[Trait("Category", "Window")]
public sealed class WorldWindowTests() : WorldWindow("world")
{
    [Fact]
    public void The_world_shows_lit_moving_avatars_an_x_ray_one_blob_shadows_and_a_hit_flash()
    {
        using var window = StartWorld("", "world");

        // A demo of an earlier engine (another test's) is not this one.
        var stale = WorldDemo.Current;
        var demo = RunUntil(window, () => WorldDemo.Current is { } d && !ReferenceEquals(d, stale) && d.Walkers.Count == 4 && d.Walkers.All(w => w.model is not null)
            && d.Attacker?.model is not null, "the world demo with its avatars");
        // The view these checks were made for, held: 10 units out toward +z, 45 degrees down onto the centre
        // avatar's middle.
        var eye = new Vector3(0, 8.07f, 7.07f);
        demo.Orbit!.setToTramsform(eye, Client.Core.CMathX.EularAngle(eye, new Vector3(0, 1, 0)), 0f);
        Frame(window);
        var camera = Camera.Main!;
        (int X, int Y) Pixel(Vector3 world) => WorldWindow.Pixel(camera, world);

        // The frame of a hit: the attacker's hit comes at 0.5 s of each attack, 3 s apart.
        var centre = demo.CentreAvatar!;
        var before = Shot(window, "before.png");
        var chest = Pixel(centre.Transform.Position + new Vector3(0, 1.33f, 0));
        var beforeChest = before.At(chest.X, chest.Y);
        RunUntil(window, () => centre.avatarRender.FlashTicksLeft > 30 ? demo : null, "a hit on the centre avatar");
        var flash = Shot(window, "flash.png");
        var flashChest = flash.At(chest.X, chest.Y);
        Assert.True(flashChest.R > beforeChest.R + 40, $"the hit flashes the centre one red: {beforeChest} then {flashChest}");

        // Lit: the chest is well above what the ambient light alone gives its blue cloth (45, 85, 200 x 0.35).
        Assert.True(beforeChest.B > 200 * 0.35 * 1.4, "the centre avatar's chest is lit: " + beforeChest);

        // The x-ray one behind the wall shows in the x-ray colour through it.
        var hidden = Pixel(demo.XRayAvatar!.Transform.Position + new Vector3(0, 1.2f, 0));
        Assert.True(before.IsNear(hidden.X, hidden.Y, new Color(0, 0.2f, 1), 6), "x-ray colour through the wall: " + before.At(hidden.X, hidden.Y));

        // The blob shadow: the ground under an avatar darker than the ground a unit off.
        // (The centre one faces -x, so the camera sees its side: a point just behind it is open to view.)
        var under = Pixel(centre.Transform.Position + new Vector3(0.28f, 0.01f, 0));
        var off = Pixel(centre.Transform.Position + new Vector3(1.3f, 0.01f, 0));
        int Sum(Color32 c) => c.R + c.G + c.B;
        Assert.True(Sum(before.At(under.X, under.Y)) + 30 < Sum(before.At(off.X, off.Y)),
            $"shadowed ground {before.At(under.X, under.Y)} against open ground {before.At(off.X, off.Y)}");

        // A walker's hand moves between frames ten apart.
        var walker = demo.Walkers[0];
        var hand = walker.avatarMarkPoint.getMarkPoint("mark_handpoint")!;
        var first = hand.Transform.Position;
        for (int i = 0; i < 10; i++) Frame(window);
        Assert.True(Vector3.Distance(first, hand.Transform.Position) > 0.05f, "the walker's hand moved");
    }

    private WorldDemo RunUntil(WindowHost window, Func<bool> ready, string what) =>
        RunUntil(window, () => ready() ? WorldDemo.Current : null, what)!;
}
