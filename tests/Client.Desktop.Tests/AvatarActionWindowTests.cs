using Client.DevTools;

namespace Client.Desktop.Tests;

/// <summary>
/// Scene 4, the avatar action preview tool, from the sample content in a real window on a virtual clock of 45
/// frames a second, driven by the sample press file: the node window with its buttons, the actor and target 2
/// only; after the press of "show multi target" all three targets; after the press of "1001_attack" a red damage
/// number over target 2.
/// </summary>
[Trait("Category", "Window")]
public sealed class AvatarActionWindowTests() : WorldWindow("preview", keepVariable: "TAVRA_PREVIEW_SHOTS")
{
    protected override void End()
    {
        // The stage goes while its engine runs, so the actor goes back to its pool.
        if (SceneObject.FindComponent<AvatarActionStage>() is { } stage && stage.IsAlive()) stage.Owner.DestroyNow();
    }

    [Fact]
    public void The_window_lists_the_nodes_the_targets_show_on_request_and_a_hit_shows_a_red_number()
    {
        InProcessClient.Start(folder, clock);
        AvatarActionScene.Register(Program.Title);
        Scenes.Load(AvatarActionScene.BuildIndex);
        using var window = OpenWindow("preview", "preview.input");
        var stale = EditorToolAvatarAction.instance;
        var tool = RunUntil(window, () => EditorToolAvatarAction.instance is { mainAvatar.model: not null } t && !ReferenceEquals(t, stale)
            && t.mLstTargetAvatar.Count == 3 ? t : null, "the tool with its actor and targets");
        // The orbit camera eases onto its place 5 units from "center".
        RunUntil(window, () => MathF.Abs(Vector3.Distance(tool.mTCamera!.Transform.Position, tool.mCenter!.Transform.Position) - 5f) < 0.05f ? tool : null,
            "the orbit camera at its place");
        Assert.False(tool.mShowMultiTarget, "the first press has not come yet");

        var first = Shot(window, "first.png");
        // The window: its title bar at the top left, then one button a clip node below the label (22 high, 27
        // apart, the first centred at y 261), the window growing to hold the last; past it the scene.
        Assert.True(first.IsNear(100, 4, new Color(56 / 255f, 60 / 255f, 74 / 255f), 6), "the title bar: " + first.At(100, 4));
        int nodes = tool.mainAvatar!.animationMotion.lstAniamtion.Count;
        Assert.True(nodes >= 8, "the sample actor's nodes: " + nodes);
        var button = new Color(70 / 255f, 72 / 255f, 84 / 255f);
        var windowColor = new Color(30 / 255f, 32 / 255f, 38 / 255f);
        int lastY = 261 + 27 * (nodes - 1);
        Assert.True(first.IsNear(10, lastY, button, 6), "the last node button: " + first.At(10, lastY));
        Assert.False(first.IsNear(10, lastY + 27, button, 6) || first.IsNear(10, lastY + 27, windowColor, 6), "nothing past the last node button: " + first.At(10, lastY + 27));
        Assert.True(Cloth(first, tool.mainAvatar!), "the actor shows");
        Assert.True(Cloth(first, tool.getTargetAvatar(2)!), "target 2 shows");
        Assert.False(Cloth(first, tool.getTargetAvatar(1)!), "target 1 is hidden");
        Assert.False(Cloth(first, tool.getTargetAvatar(3)!), "target 3 is hidden");

        RunUntil(window, () => tool.mShowMultiTarget ? tool : null, "the press of show multi target");
        for (int i = 0; i < 3; i++) Frame(window);
        var multi = Shot(window, "multi.png");
        foreach (int key in new[] { 1, 2, 3 }) Assert.True(Cloth(multi, tool.getTargetAvatar(key)!), "target " + key + " shows");

        RunUntil(window, () => tool.lockAnimationPlaying ? tool : null, "the press of 1001_attack");
        RunUntil(window, () => tool.mSampleFloatwordMgr!.mListFloatWord.Count == 3 ? tool : null, "the hit's damage numbers");
        Frame(window);
        var hit = Shot(window, "hit.png");
        var over2 = Screen(tool.getTargetAvatar(2)!.getFocusPoint());
        var word = tool.mSampleFloatwordMgr!.mListFloatWord.OrderBy(w => MathF.Abs(w.current_pos.X - over2.X)).First();
        int red = 0;
        for (int y = (int)word.current_pos.Y; y < (int)word.current_pos.Y + 60 && y < Height; y++)
            for (int x = (int)word.current_pos.X; x < (int)word.current_pos.X + 140 && x < Width; x++)
            {
                var c = hit.At(x, y);
                if (c.R > 220 && c.G < 40 && c.B < 40) red++;
            }
        Assert.True(red > 40, $"a red number over target 2 at {word.current_pos}: {red} red pixels");
    }

    /// <summary>The avatar's red top at its chest, where the camera projects it.</summary>
    private static bool Cloth(Screenshot shot, Client.World.CAvatar avatar)
    {
        var p = Screen(avatar.getPosPoint() + new Vector3(0, 1.3f, 0));
        int x = (int)MathF.Round(p.X), y = (int)MathF.Round(p.Y);
        Assert.True(x is >= 2 and < Width - 2 && y is >= 2 and < Height - 2, $"{avatar.Owner.Name} is off the screen at ({x}, {y})");
        for (int dy = -2; dy <= 2; dy++)
            for (int dx = -2; dx <= 2; dx++)
            {
                var c = shot.At(x + dx, y + dy);
                if (c.R > c.G + 60 && c.R > c.B + 40) return true;
            }
        return false;
    }

    /// <summary>A world point in GUI pixels (from the top left).</summary>
    private static Vector2 Screen(Vector3 world)
    {
        var s = Camera.Main!.WorldToScreen(world);
        return new Vector2(s.X, Height - 1 - s.Y);
    }
}
