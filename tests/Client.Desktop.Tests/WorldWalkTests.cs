using System.Globalization;
using Client.World;

namespace Client.Desktop.Tests;

/// <summary>
/// The own player's walk as a player meets it: the built client logs in against the local servers, the demo
/// bar's "world" (<c>--demo world</c>) loads scene 5 where the sample main script makes its player, and the
/// sample tap file taps the ground past the crates: the player walks there round them, the step recorder's
/// messages reach the main script while it walks, then its arrival where the tap was.
/// </summary>
public sealed class WorldWalkTests : RoadLifetime
{
    [Fact]
    public void After_world_a_tap_on_the_ground_walks_the_player_there_round_the_crates_with_its_steps()
    {
        var tap = Path.Combine(RoadRun.ContentFolder(), "demo", "world-tap.input");
        var run = road.Client(Path.Combine(road.Folder, "data-walk"), "--headless", "--frames", "4000", "--demo", "world",
            "--input", tap, "--until-log", "LUA: main player arrived");

        Assert.True(run.ExitCode == 0, run.ToString());
        var lines = run.MsgLines;
        int ready = lines.IndexOf("LUA: world\tplayer ready\t");
        int walks = lines.FindIndex(l => l.StartsWith("LUA: main player walks to\t", StringComparison.Ordinal));
        int arrived = lines.FindIndex(l => l.StartsWith("LUA: main player arrived\t", StringComparison.Ordinal));
        Assert.True(ready >= 0 && walks > ready && arrived > walks, run.ToString());

        // The tap hit the ground past the crates, about the far corner of the demo's walk.
        var tapped = Numbers(lines[walks]);
        Assert.InRange(tapped[0], MotionDemo.CornerB.X - 1, MotionDemo.CornerB.X + 1);
        Assert.InRange(tapped[1], MotionDemo.CornerB.Z - 1, MotionDemo.CornerB.Z + 1);

        // Step messages while it walks: a point each, the way ahead of the root; a step point comes every six
        // physics steps (0.12 s), so at 3.5 a second the points lie about 0.42 apart along a straight stretch.
        var steps = lines.Skip(walks).Take(arrived - walks).Where(l => l.StartsWith("LUA: main player step\t", StringComparison.Ordinal))
            .Select(StepPoint).ToList();
        Assert.True(steps.Count >= 10, run.ToString());
        foreach (var p in steps)
            foreach (var crate in MotionDemo.CratePlaces)
                Assert.False(MathF.Abs(p.X - crate.X) < 0.5f && MathF.Abs(p.Z - crate.Z) < 0.5f, $"step {p} inside the crate at {crate}");
        var gaps = steps.Zip(steps.Skip(1), (a, b) => MathF.Sqrt((b.X - a.X) * (b.X - a.X) + (b.Z - a.Z) * (b.Z - a.Z))).Order().ToList();
        Assert.InRange(gaps[gaps.Count / 2], 0.38f, 0.46f);

        // Arrived where the tap was, within 0.2 in x and z.
        var end = Numbers(lines[arrived]);
        Assert.InRange(end[0], tapped[0] - 0.2, tapped[0] + 0.2);
        Assert.InRange(end[1], tapped[1] - 0.2, tapped[1] + 0.2);
    }

    private static double[] Numbers(string line) =>
        line.Split('\t', StringSplitOptions.RemoveEmptyEntries).Skip(1).Select(t => double.Parse(t, CultureInfo.InvariantCulture)).ToArray();

    // "LUA: main player step\tlocal ret = {{x=..,y=..,z=..},} return ret"
    private static (float X, float Z) StepPoint(string line)
    {
        string text = line[(line.IndexOf("{{", StringComparison.Ordinal) + 2)..];
        float Field(string name)
        {
            int i = text.IndexOf(name + "=", StringComparison.Ordinal) + name.Length + 1;
            int j = text.IndexOfAny([',', '}'], i);
            return float.Parse(text[i..j], CultureInfo.InvariantCulture);
        }
        return (Field("x"), Field("z"));
    }
}
