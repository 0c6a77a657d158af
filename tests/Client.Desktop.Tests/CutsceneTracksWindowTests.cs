using Client.Core;
using Client.Cutscene;
using Client.UI;
using Client.World;

namespace Client.Desktop.Tests;

/// <summary>
/// Scene 5 with only its cut-scene part, in a real window on a virtual clock of 45 frames a second, driven by
/// the sample input file, whose tap on the legend's "Cut-scene" line plays 9002 (bloom off, so no colour
/// shifts): at cut-scene frame 20 the rider shows where the cut-scene camera puts it, not where the main
/// camera would, with its bubble's text above it; after the end the main camera draws again and nothing of
/// the cut-scene is left.
/// </summary>
[Trait("Category", "Window")]
public sealed class CutsceneTracksWindowTests() : WorldWindow("cgtracks")
{
    private static readonly Color BubbleBack = new(0.98f, 0.96f, 0.88f);

    [Fact]
    public void The_tap_plays_9002_frame_20_shows_the_rider_through_the_cut_scene_camera_with_its_bubble_and_the_end_leaves_nothing()
    {
        using var window = StartWorld(CutsceneDemo.PartName, "cut-scene tracks", "cg-9002.input");

        var stale = WorldDemo.Current;
        var demo = RunUntil(window, () => WorldDemo.Current is { CentreAvatar.model: not null } d && !ReferenceEquals(d, stale) ? d : null, "the world demo");
        var main = Camera.Main!;
        int mainMask = main.CullingMask;
        CgManager.instance.openCameraEffect = false;

        // The input file's tap starts the cut-scene; frame 20 (3 s) is the first of the bubble.
        var manager = RunUntil(window, () => CgManager.instance.current is not null ? CgManager.instance : null, "the cut-scene started by the tap");
        Assert.True(CutsceneDemo.Part.IsOn);
        var tracks = manager.objMgr.ctrls;
        var camera = tracks.OfType<CgCameraCtrl>().Single().cam!;
        var rider = tracks.OfType<CgCharacterCtrl>().Single();
        var shot = ShotAtFrame(window, manager, 20, "frame20.png");
        Assert.Equal(0, main.CullingMask);

        bool OnScreen((int X, int Y) p) => p.X is >= 0 and < Width && p.Y is >= 96 and < Height - 96;

        // The rider's chest in its shirt's blue, where the cut-scene camera projects it.
        var chest = Find(rider.cha!.model!.Transform, "chest")!.Position + new Vector3(0, 0.05f, 0);
        var at = ScreenPoint(camera, chest);
        Assert.True(OnScreen(at), $"the rider's chest is off the picture at {at}");
        var blue = shot.At(at.X, at.Y);
        Assert.True(blue.B > blue.R + 40 && blue.B > blue.G + 30, $"the rider's shirt at {at}: {blue}");
        var mainAt = ScreenPoint(main, chest);
        Assert.True(!OnScreen(mainAt) || Math.Abs(mainAt.X - at.X) + Math.Abs(mainAt.Y - at.Y) > 150,
            $"the main camera would put the rider at {mainAt}, the cut-scene camera at {at}");

        // The bubble above it, its text dark on its light back.
        var bubble = CgPopDialogMgr.getInstance().avaDialogDic[rider.ava!];
        Assert.True(bubble.Owner.ActiveInTree);
        var bubbleAt = ScreenPoint(camera, bubble.Transform.Position);
        Assert.True(OnScreen(bubbleAt) && bubbleAt.Y < at.Y - 60, $"the bubble at {bubbleAt} is not above the rider at {at}");
        Assert.True(shot.CountNear(bubbleAt.X - 120, bubbleAt.Y - 25, 240, 50, BubbleBack, 30) > 800, "the bubble's back is not drawn at " + bubbleAt);
        int dark = 0;
        for (int y = bubbleAt.Y - 20; y < bubbleAt.Y + 20; y++)
            for (int x = bubbleAt.X - 120; x < bubbleAt.X + 120; x++)
                if (shot.At(x, y) is var c && c.R + c.G + c.B < 250) dark++;
        Assert.True(dark > 150, $"the bubble's text: {dark} dark pixels");

        // The end: the main camera draws again, nothing of the cut-scene is left.
        RunUntil(window, () => manager.current is null ? manager : null, "the end of the cut-scene", limit: 2000);
        for (int i = 0; i < 3; i++) Frame(window);
        var after = Shot(window, "after.png");
        Assert.False(CutsceneDemo.Part.IsOn);
        Assert.Equal(mainMask, main.CullingMask);
        Assert.False(camera.IsAlive());
        Assert.Null(SceneObject.FindByName(CgCameraCtrl.CameraName));
        Assert.Null(SceneObject.FindByName("ava_zuoqi"));
        Assert.Null(SceneObject.FindByName("obj_cg_box"));
        Assert.Empty(CgPopDialogMgr.getInstance().avaDialogDic);
        Assert.Equal(2, manager.Transform.ChildCount);
        var centre = ScreenPoint(main, demo.CentreAvatar!.Transform.Position + new Vector3(0, 1.2f, 0));
        var ground = ScreenPoint(main, demo.CentreAvatar.Transform.Position + new Vector3(2f, 0, 2f));
        Assert.True(Gap(after.At(centre.X, centre.Y), after.At(ground.X, ground.Y)) > 40,
            $"the main camera's view: the centre avatar {after.At(centre.X, centre.Y)} against the ground {after.At(ground.X, ground.Y)}");
        Assert.DoesNotContain("cut-scene object", DebugConsole.msg_error);
    }

    private static Transform? Find(Transform t, string name)
    {
        if (t.Owner.Name == name) return t;
        for (int i = 0; i < t.ChildCount; i++)
            if (Find(t.GetChild(i), name) is { } found) return found;
        return null;
    }

    /// <summary>Runs frames until the cut-scene clock executes <paramref name="frame"/>; the shot of that engine frame.</summary>
    private Screenshot ShotAtFrame(WindowHost window, CgManager manager, int frame, string name)
    {
        string path = Path.Combine(folder, name);
        for (int i = 0; i < 3000 && manager.current is not null; i++)
        {
            bool shoot = manager.timeMgr.frame == frame - 1;
            Frame(window, shoot ? path : null);
            if (shoot && manager.timeMgr.frame == frame) return Kept(name);
        }
        throw new TimeoutException("the cut-scene did not reach frame " + frame + "; errors: " + DebugConsole.msg_error);
    }
}
