/*
 * Runs the numbered-picture slideshow against packages written by the image fixture. Each test
 * puts pictures in the package, builds a show with NewShow, waits until LoadedAll is true and then
 * steps frames while it reads the state, the alpha and the shown texture. The cases cover a full
 * cycle, a gap in the numbers, a picture already on the template, an empty series, bytes that do
 * not decode and a path that climbs out of the folder.
 */
using Client.Core;
using Client.UI;
using Tavra;

namespace Client.Tests.UI;

/// <summary>The slideshow of the package's numbered pictures on a toolkit texture, on 0.02 s frames.</summary>
public sealed class SlideshowTests : IDisposable
{
    private readonly ImageFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The width serves as the picture's identity, so a test can tell from the shown texture which
    /// number it came from.
    /// </summary>
    private static (string, byte[]) Picture(int n, int width) => ("assets/ChangeTexture" + n + ".jpg", ImageFixture.Png(width, 8));

    private CMulTextureChange NewShow(bool templatePicture = false)
    {
        // The object stays inactive until its fields are set, so the show wakes with its texture
        // and times in place.
        var obj = new SceneObject("show", active: false);
        var texture = obj.Add<CUITexture>();
        if (templatePicture) texture.MainTexture = new Texture2D(2, 2, "template");
        var show = obj.Add<CMulTextureChange>();
        show.uiTexture = texture;
        show.showTime = 0.5f;
        show.changeTime = 0.2f;
        obj.Active = true;
        return show;
    }

    [Fact]
    public void Three_pictures_fade_in_hold_fade_out_and_cycle()
    {
        f.InPackage(Picture(0, 10), Picture(1, 11), Picture(2, 12));
        var show = NewShow();
        f.FramesUntil(() => show.LoadedAll);
        Assert.Equal(3, show.PictureCount);
        var shown = new List<int>();
        float lowest = 1;
        // 400 frames are 8 s. With a hold of 0.5 s and fades of 0.2 s that leaves time for the six
        // pictures compared below.
        for (int i = 0; i < 400; i++)
        {
            f.Frames(1);
            int width = show.uiTexture!.MainTexture!.Width;
            // Only a change of width is recorded, so a picture held for many frames counts once.
            if (shown.Count == 0 || shown[^1] != width) shown.Add(width);
            if (show.State == ShowType.START_SHOW) lowest = Math.Min(lowest, show.uiTexture.Alpha);
        }
        Assert.Equal([10, 11, 12, 10, 11, 12], shown.Take(6));
        // The swap happens nearly transparent.
        Assert.True(lowest < 0.15f, "lowest alpha " + lowest);
    }

    [Fact]
    public void A_gap_ends_the_series_and_a_single_picture_stays_shown()
    {
        // Number 1 is absent, so loading stops after picture 0 and picture 2 is not counted.
        f.InPackage(Picture(0, 10), Picture(2, 12));
        var show = NewShow();
        f.FramesUntil(() => show.LoadedAll);
        f.Frames(200);
        Assert.Equal(1, show.PictureCount);
        Assert.Equal(ShowType.SHOW, show.State);
        Assert.Equal(1f, show.uiTexture!.Alpha);
    }

    [Fact]
    public void A_picture_of_the_template_is_kept_and_without_pictures_nothing_starts()
    {
        f.InPackage(Picture(0, 10));
        var kept = NewShow(templatePicture: true);
        f.FramesUntil(() => kept.LoadedAll);
        Assert.Equal(ShowType.NONE, kept.State);
        Assert.Equal("template", kept.uiTexture!.MainTexture!.Name);

        f.InPackage(("assets/other.jpg", ImageFixture.Png(4, 4)));
        var none = NewShow();
        f.FramesUntil(() => none.LoadedAll);
        Assert.Equal((ShowType.NONE, 0), (none.State, none.PictureCount));
    }

    [Fact]
    public void A_picture_that_does_not_decode_ends_the_series_with_a_log_line_and_a_path_out_is_refused()
    {
        // Four bytes stand where picture 1 should be; the series ends there although picture 2 is
        // valid.
        f.InPackage(Picture(0, 10), ("assets/ChangeTexture1.jpg", [1, 2, 3, 4]), Picture(2, 12));
        DebugConsole.msg_error = "";
        var show = NewShow();
        f.FramesUntil(() => show.LoadedAll);
        Assert.Equal(1, show.PictureCount);
        Assert.Contains("ChangeTexture1.jpg is no picture", DebugConsole.msg_error);

        var other = NewShow(templatePicture: true);
        f.FramesUntil(() => other.LoadedAll);
        // The refused load must leave the count as it was, so it is read just before the call.
        int before = other.PictureCount;
        DebugConsole.msg_error = "";
        other.IOLoadTexture("../ChangeTexture0.jpg", 0, 0);
        f.Frames(2);
        Assert.Contains("leaves the streaming folder", DebugConsole.msg_error);
        Assert.Equal(before, other.PictureCount);
    }
}
