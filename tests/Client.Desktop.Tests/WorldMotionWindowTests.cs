using Client.World;

namespace Client.Desktop.Tests;

/// <summary>
/// Scene 5 with only its motion part, in a real window on a virtual clock of 45 frames a second, the orbit
/// held on the centre avatar: 200 frames after the sword avatar set off from the near corner it stands past
/// the crates (its colour at its chest, ground where it stood), the crates show where they stand, the walkers
/// went on round their circles on step points and the big one is in the air of its hop.
/// </summary>
[Trait("Category", "Window")]
public sealed class WorldMotionWindowTests() : WorldWindow("motion")
{
    [Fact]
    public void The_own_avatar_walks_round_the_crates_and_the_walkers_go_on_round_their_circles()
    {
        using var window = StartWorld(MotionDemo.PartName, "motion");

        // A demo of an earlier engine (another test's) is not this one.
        var stale = WorldDemo.Current;
        var demo = RunUntil(window, () => WorldDemo.Current is { } d && !ReferenceEquals(d, stale) && d.Attacker?.model is not null
            && d.Walkers.Count == 4 && d.Walkers.All(w => w.model is not null) && MotionDemo.Current is not null ? d : null,
            "the world demo with its avatars", state: () => $"demo {WorldDemo.Current is not null} (stale {ReferenceEquals(WorldDemo.Current, stale)}), attacker model "
                + $"{WorldDemo.Current?.Attacker?.model is not null}, walkers {WorldDemo.Current?.Walkers.Count(w => w.model is not null)}, motion part {MotionDemo.Current is not null}, script driven {WorldDemo.Current?.ScriptDriven})");
        demo.Orbit!.setLockInput(true);
        // The part again, now that the models are in: the walk starts afresh at the near corner.
        demo.Switch(MotionDemo.Part);
        Assert.Null(MotionDemo.Current);
        Assert.True(demo.WalkerDrivers.All(d => d.Enabled), "off, the stand-in walk drives the walkers");
        demo.Switch(MotionDemo.Part);
        var part = MotionDemo.Current!;
        Assert.True(part.IsWalking);
        Assert.False(demo.WalkerDrivers.Any(d => d.Enabled), "on, the walkers take step points");
        var own = part.Walker!;
        Assert.Equal(MotionDemo.CornerA, part.WalkStart);
        var walkersAt = demo.Walkers.Select(w => w.Transform.Position).ToList();
        int start = part.WalkStartFrame;
        while (Time.FrameCount < start + 199) Frame(window);
        var shot = Shot(window, "motion.png");
        Assert.Equal(start + 200, Time.FrameCount);

        var camera = Camera.Main!;
        (int X, int Y) Pixel(Vector3 world) => WorldWindow.Pixel(camera, world);

        // Past the crates: round their end and on to the far corner, where its red clothes show at its chest.
        var stands = own.Transform.Position;
        Assert.True(stands.Z > MotionDemo.CratePlaces[0].Z + 1f, "past the crates: " + stands);
        Assert.InRange(Vector3.Distance(stands, MotionDemo.CornerB), 0f, 0.2f);
        var chest = Pixel(stands + new Vector3(0, 1.3f, 0));
        var body = shot.At(chest.X, chest.Y);
        Assert.True(body.R > body.G + 40 && body.R > body.B + 20, $"the own avatar's clothes at {chest}: {body}");

        // Where it stood at frame 0: the ground.
        var left = Pixel(part.WalkStart + new Vector3(0, 0.9f, 0));
        var ground = shot.At(left.X, left.Y);
        Assert.True(ground.G > ground.R + 15 && ground.G > ground.B + 15, $"ground where it stood, at {left}: {ground}");

        // A crate where it stands: its brown front, not the ground.
        var crate = Pixel(MotionDemo.CratePlaces[1] + new Vector3(0, 0.2f, -0.5f));
        var brown = shot.At(crate.X, crate.Y);
        Assert.True(brown.R > brown.G + 25 && brown.G > brown.B + 15, $"the crate at {crate}: {brown}");

        // The walkers went on round their circles (radius 6 about the centre) from where the stand-in left them.
        for (int i = 0; i < demo.Walkers.Count; i++)
        {
            var p = demo.Walkers[i].Transform.Position;
            Assert.InRange(new Vector3(p.X, 0, p.Z).Length, 5.7f, 6.3f);
            Assert.True(Vector3.Distance(p, walkersAt[i]) > 2f, $"walker {i} moved on: {walkersAt[i]} to {p}");
        }

        // The big one hops every 4 s on an arc 1 high: at 4.4 s it is in the air of its first hop.
        Assert.True(demo.Big!.Transform.Position.Y > 0.5f, "in the air: " + demo.Big.Transform.Position);
    }
}
