using Client.Core;
using Client.Effects;
using Client.World;
using Tavra;
using Tavra.Raylib;
using Tavra.Raylib.Tests;

namespace Client.Desktop.Tests;

/// <summary>
/// Scene 5 with only its effects part, in a real window on a virtual clock of 60 frames a second, at the
/// part's 90th frame: the aura's light around the centre avatar, the chain fired at frame 30 grown two
/// thirds of the way from the hand towards the post, the float word over the head, the UI sparkles in
/// their slot through the effect mask, and plain ground away from all of them; and the frames where that
/// chain's hit lands: its burst at the post, the camera shaken and then back.
/// </summary>
[Trait("Category", "Window")]
public sealed class WorldEffectsWindowTests() : WorldWindow("effects", 1.0 / 60)
{
    private readonly bool streamAssets = GlobalConfigure.OPEN_STREAM_ASSET;

    protected override void End()
    {
        base.End();
        GlobalConfigure.OPEN_STREAM_ASSET = streamAssets;
    }

    /// <summary>Scene 5 with the effects part, its bundles read as a first run reads them.</summary>
    private WindowHost StartEffects() => StartWorld(EffectsDemo.PartName, "effects", prepare: () =>
    {
        // Switches an earlier test in this process may have left on: the bundles are read as the first run reads them.
        GlobalConfigure.OPEN_STREAM_ASSET = false;
        GlobalConfigure.CensusAsset = false;
    });

    [Fact]
    public void At_frame_90_the_aura_the_growing_chain_the_word_and_the_ui_sparkles_show()
    {
        using var window = StartEffects();

        var stale = EffectsDemo.Current;
        var demo = RunUntil(window, () => EffectsDemo.Current is { } d && !ReferenceEquals(d, stale) ? d : null, "the effects part");
        while (demo.PartFrame < 89) Frame(window);
        var shot = Shot(window, "effects.png");
        Assert.Equal(90, demo.PartFrame);
        var camera = Camera.Main!;
        (int X, int Y) Pixel(Vector3 world)
        {
            var s = camera.WorldToScreen(world);
            return ((int)MathF.Round(s.X), Height - 1 - (int)MathF.Round(s.Y));
        }
        int Count(int cx, int cy, int half, Func<Color32, bool> test)
        {
            int n = 0;
            for (int y = Math.Max(0, cy - half); y < Math.Min(Height, cy + half); y++)
                for (int x = Math.Max(0, cx - half); x < Math.Min(Width, cx + half); x++)
                    if (test(shot.At(x, y))) n++;
            return n;
        }
        static bool Green(Color32 c) => c.G > c.R + 10 && c.G > c.B + 10;

        // The aura: golden sparks around the centre avatar.
        var centre = WorldDemo.Current!.CentreAvatar!.Transform.Position;
        var aura = Pixel(centre + new Vector3(0, 0.6f, 0));
        int gold = Count(aura.X, aura.Y, 45, c => c.R > 200 && c.G > 150 && c.B < c.G - 30);
        Assert.True(gold > 30, $"the aura's gold around the centre avatar: {gold} pixels");

        // The chain: its light along the first part of the way from the hand to the post, none past its end.
        var chain = demo.LastChain!.getBaseEffect(Efx_Chain.ChainName) as Efx_Chain;
        Assert.NotNull(chain);
        Assert.InRange(chain!.getDistance / Vector3.Distance(chain.source_pos, chain.target_pos), 0.55f, 0.8f);
        int lit = 0;
        for (int i = 1; i <= 5; i++)
        {
            var at = Pixel(Vector3.Lerp(chain.source_pos, chain.current_pos, 0.15f * i));
            if (Count(at.X, at.Y, 6, c => c.B > 200 && c.G > 180) > 0) lit++;
        }
        Assert.True(lit >= 4, $"the chain is drawn near the hand ({lit} of 5 points lit)");

        // The float word: its yellow text over the head.
        var word = demo.LastWord!.Owner.GetInChildren<Efx_UIFloatWord>()!.Transform.Position;
        int letters = Count((int)word.X, Height - 1 - (int)word.Y, 40, c => c.R > 200 && c.G > 160 && c.B < 120);
        Assert.True(letters > 20, $"the float word's text: {letters} pixels");

        // The UI sparkles: cyan light in their slot, drawn by the mask camera into the mask's texture.
        Assert.NotNull(demo.Mask!.Texture);
        int cyan = Count((int)EffectsDemo.SlotPlace.X, Height - 1 - (int)EffectsDemo.SlotPlace.Y, 60, c => c.B > 170 && c.G > 150 && c.R < c.B);
        Assert.True(cyan > 15, $"the sparkles in the slot: {cyan} pixels");

        // The ground elsewhere: green at two of three places away from the effects.
        int ground = new[] { new Vector3(-2f, 0, 2.5f), new Vector3(2f, 0, -1.5f), new Vector3(-1.5f, 0, -2f) }.Count(p =>
        {
            var at = Pixel(p);
            return Green(shot.At(at.X, at.Y));
        });
        Assert.True(ground >= 2, "the ground shows away from the effects");
    }

    /// <summary>Pixels passing the test in the square of half side <paramref name="half"/> around a pixel.</summary>
    private static int CountIn(Screenshot shot, int cx, int cy, int half, Func<Color32, bool> test)
    {
        int n = 0;
        for (int y = Math.Max(0, cy - half); y < Math.Min(Height, cy + half); y++)
            for (int x = Math.Max(0, cx - half); x < Math.Min(Width, cx + half); x++)
                if (test(shot.At(x, y))) n++;
        return n;
    }

    [Fact]
    public void When_the_chains_hit_lands_its_burst_lights_the_post_and_the_shake_moves_the_world_but_not_the_ui()
    {
        using var window = StartEffects();
        var stale = EffectsDemo.Current;
        var demo = RunUntil(window, () => EffectsDemo.Current is { } d && !ReferenceEquals(d, stale) ? d : null, "the effects part");
        var orbit = TCameraController.getInstance();
        // The first chain leaves at the part's frame 30 and lands 1.5 s (90 frames) later.
        while (demo.PartFrame < 110) Frame(window);
        var calm = Shot(window, "calm.png");
        Assert.Equal(Vector3.Zero, orbit.posOffset);
        var target = ((Efx_Chain)demo.LastChain!.getBaseEffect(Efx_Chain.ChainName)!).target_pos;

        FXController? LiveHit() => CEfxManager.getInstance().Transform.Children
            .Select(t => t.Owner.Get<FXController>())
            .FirstOrDefault(c => c is not null && c.Owner.Name == EffectsDemo.Hit && c.Owner.ActiveInTree && !c.IsOver);
        var hit = RunUntil(window, LiveHit, "the chain's hit", limit: 40);
        Assert.InRange(demo.PartFrame, 118, 124);
        for (int i = 0; i < 3; i++) Frame(window);
        var shaken = Shot(window, "hit.png");
        float kick = orbit.posOffset.Y;
        Assert.True(MathF.Abs(kick) > 0.1f, "the hit's shake kicks the camera: " + orbit.posOffset);

        // The burst: warm light around the chain's end, where the calm frame had none.
        var camera = Camera.Main!;
        var end = ScreenPoint(camera, target);
        static bool Warm(Color32 c) => c.R > 220 && c.G > 140 && c.B < c.G - 40;
        int before = CountIn(calm, end.X, end.Y, 60, Warm), after = CountIn(shaken, end.X, end.Y, 60, Warm);
        Assert.True(after > 40 && after > 4 * before, $"the burst at the post: {after} warm pixels (calm frame {before})");

        // The shake: the yellow plate's top edge moves the way the camera went (up: the world goes down the
        // picture); the UI's pale square at the lower right stays where it was.
        static bool Yellow(Color32 c) => c.R > 200 && c.G > 170 && c.B < 110;
        static int TopRow(Screenshot shot, int x, Func<Color32, bool> test)
        {
            for (int y = Height / 2; y < Height; y++)
                if (test(shot.At(x, y))) return y;
            return -1;
        }
        const int PlateColumn = 320, SquareColumn = 1130;
        int calmPlate = TopRow(calm, PlateColumn, Yellow), shakenPlate = TopRow(shaken, PlateColumn, Yellow);
        Assert.True(calmPlate > 0, "the plate shows in the calm frame");
        Assert.True(Math.Sign(shakenPlate - calmPlate) == Math.Sign(kick) && Math.Abs(shakenPlate - calmPlate) >= 2,
            $"the plate's edge moved from row {calmPlate} to {shakenPlate} with the camera {kick:0.000} up");
        static bool Pale(Color32 c) => c.R > 200 && c.G > 200 && c.B > 200;
        Assert.Equal(TopRow(calm, SquareColumn, Pale), TopRow(shaken, SquareColumn, Pale));

        // After the hit the camera is back where it was.
        RunUntil(window, () => hit.IsOver ? hit : null, "the hit's end", limit: 120);
        var after2 = Shot(window, "after.png");
        Assert.Equal(Vector3.Zero, orbit.posOffset);
        Assert.Equal(calmPlate, TopRow(after2, PlateColumn, Yellow));
    }
}
