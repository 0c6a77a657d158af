/*
 * Checks how CRawImage loads whole textures, from a bundle or from a picture file, and how it
 * takes and returns its count on the bundle textures. Raw builds an image with its names already
 * set, Shown runs frames until the wanted texture is there and no load is left, and the fixture's
 * counter tells how many images hold a texture. Textures from picture files are not counted, so
 * tests that switch between the two sources check the count on both sides.
 */
using Client.Core;
using Client.UI;
using Tavra;

namespace Client.Tests.UI;

public sealed class RawImageTests : IDisposable
{
    private readonly ImageFixture f = new();

    public void Dispose() => f.Dispose();

    private CRawImage Raw(string name, string bundle = "tex_photos", string texture = "sea", bool async = true, bool active = true) =>
        f.Make<CRawImage>(name, raw =>
        {
            raw.StrAssetFileName = bundle;
            raw.StrTextureName = texture;
            raw.BlAsynLoad = async;
        }, active);

    /// <summary>
    /// The name alone is not enough: the old texture stays on the image while another one loads.
    /// </summary>
    private void Shown(CRawImage raw, string texture) => f.FramesUntil(() => raw.Texture?.Name == texture && !raw.BlLoadingTexture);

    [Fact]
    public void A_texture_changed_while_the_image_is_inactive_gives_back_the_count_of_the_texture_shown_before()
    {
        var raw = Raw("photo");
        Assert.Equal(Vector3.Zero, raw.Transform.LocalScale);
        Shown(raw, "sea");
        Assert.Equal(1, f.Counted("sea"));
        Assert.Equal(Vector3.One, raw.Transform.LocalScale);

        raw.Owner.Active = false;
        raw.UpdateTexture("tex_photos", "hill");
        // An inactive image takes the new names but loads nothing yet, so it still holds the old
        // texture and its count. Both change hands after it is switched on again.
        Assert.Equal(1, f.Counted("sea"));
        raw.Owner.Active = true;
        Shown(raw, "hill");
        Assert.Equal(1, f.Counted("hill"));
        Assert.False(f.Counter.CheckSource("sea"));
        Assert.Equal("hill", raw.CountedTextureName);

        raw.Owner.DestroyNow();
        Assert.False(f.Counter.CheckSource("hill"));
    }

    /// <summary>
    /// Switching an image on would normally start a load. Here the texture shown already matches
    /// the names, so no load starts and the count stays at one for each of the two images.
    /// </summary>
    [Fact]
    public void Enabling_an_image_that_shows_its_texture_takes_no_second_count_and_names_already_set_change_nothing()
    {
        var raw = Raw("photo");
        var other = Raw("other");
        Shown(raw, "sea");
        Shown(other, "sea");
        Assert.Equal(2, f.Counted("sea"));
        raw.Owner.Active = false;
        raw.Owner.Active = true;
        raw.UpdateTexture("tex_photos", "sea");
        f.Frames(3);
        Assert.Equal(2, f.Counted("sea"));
        Assert.False(raw.BlLoadingTexture);
        other.Owner.DestroyNow();
        Assert.Equal(1, f.Counted("sea"));
    }

    [Fact]
    public void A_synchronous_load_shows_at_once_and_of_the_shown_texture_keeps_it_and_stops_a_load()
    {
        var raw = Raw("photo", async: false);
        Assert.Equal("sea", raw.Texture?.Name);
        Assert.Equal(1, f.Counted("sea"));
        raw.UpdateTexture("tex_photos", "hill");
        Assert.True(raw.BlLoadingTexture);
        // Asking for the texture that is still shown cancels the pending load of hill; the frames
        // run below prove that it does not arrive later and take a count.
        raw.UpdateTextureSync("tex_photos", "sea");
        Assert.False(raw.BlLoadingTexture);
        Assert.Equal("sea", raw.Texture?.Name);
        f.Frames(5);
        Assert.Equal(1, f.Counted("sea"));
        Assert.Equal(0, f.Counted("hill"));
        Assert.False(raw.BlAsynLoad);

        raw.UpdateTextureSync("tex_photos", "none");
        // A texture that cannot be found clears the image and gives back the count on the one
        // before.
        Assert.Null(raw.Texture);
        Assert.False(f.Counter.CheckSource("sea"));
    }

    [Fact]
    public void A_picture_file_replaces_a_counted_texture_and_is_never_given_back()
    {
        // The package path starts with assets/, while the image is given the path below that
        // folder.
        f.InPackage(("assets/ui/ChangeTexture1.jpg", ImageFixture.Png(40, 20)));
        var raw = Raw("photo", async: false);
        Assert.Equal(1, f.Counted("sea"));
        raw.StrLoadTextureName = "ui/ChangeTexture1.jpg";
        raw.IOLoadTexture("ui/ChangeTexture1.jpg");
        // The bundle texture is given back when the file load starts, not when the picture
        // arrives.
        Assert.False(f.Counter.CheckSource("sea"));
        f.FramesUntil(() => !raw.BlLoadingTexture);
        Assert.Equal((40, 20), (raw.Texture!.Width, raw.Texture.Height));
        // With no counted name recorded, the next change has nothing to return for the picture.
        Assert.Null(raw.CountedTextureName);
        Assert.True(raw.SizeChangeIsFinished());
        Assert.Equal(Vector3.One, raw.Transform.LocalScale);

        raw.UpdateTexture("tex_photos", "hill");
        Shown(raw, "hill");
        Assert.Equal(1, f.Counted("hill"));
        raw.Owner.DestroyNow();
        Assert.False(f.Counter.CheckSource("hill"));
    }

    /// <summary>
    /// Covers a direct step up, a climb hidden behind a subfolder (ui/../../ ends one level above
    /// the start), an absolute path and a web address. The refusal comes at once: no load starts
    /// and an error is logged.
    /// </summary>
    [Theory]
    [InlineData("../secret.png")]
    [InlineData("ui/../../secret.png")]
    [InlineData("/etc/passwd")]
    [InlineData("http://example.invalid/a.png")]
    public void A_picture_path_that_leaves_the_streaming_folder_is_refused(string path)
    {
        var raw = Raw("photo", texture: "");
        // The error text is static, so it is cleared first to keep an earlier message from
        // satisfying the check.
        DebugConsole.msg_error = "";
        raw.IOLoadTexture(path);
        Assert.False(raw.BlLoadingTexture);
        Assert.Null(raw.Texture);
        Assert.Contains("leaves the streaming folder", DebugConsole.msg_error);
    }

    [Fact]
    public void A_missing_picture_file_shows_nothing()
    {
        var raw = f.Make<CRawImage>("photo", r => r.StrLoadTextureName = "ui/none.jpg");
        // The file name given during setup starts a load without a call to IOLoadTexture. When it
        // fails, the loading flag is cleared but the image stays hidden by scale and its size
        // never counts as finished.
        Assert.True(raw.BlLoadingTexture);
        f.FramesUntil(() => !raw.BlLoadingTexture);
        Assert.Null(raw.Texture);
        Assert.Equal(Vector3.Zero, raw.Transform.LocalScale);
        Assert.False(raw.SizeChangeIsFinished());
    }

    [Fact]
    public void Sizes_come_from_the_package_size_table_and_a_screen_fit_follows()
    {
        var raw = f.Make<CRawImage>("photo", r =>
        {
            r.StrAssetFileName = "tex_photos";
            r.StrTextureName = "sea";
            r.BlAutoFitSize = true;
        });
        Shown(raw, "sea");
        Assert.Equal((256f, 128f), (raw.FltWidth, raw.FltHeight));
        raw.FixScreenType = FixScreenType.BothAndMinRatioScale;
        raw.CheckFixSize();
        // The ratios are 800 / 256 = 3.125 and 600 / 128 = 4.6875; the smaller one gives 800 by
        // 400.
        Assert.Equal((800f, 400f), (raw.FltWidth, raw.FltHeight));
        raw.StrTextureName = "unlisted";
        raw.ResetSizeToRawImage();
        // A texture name without an entry in the size table gives size zero and does not keep the
        // previous size.
        Assert.Equal(Vector2.Zero, raw.RectTransform.SizeDelta);
        raw.SetUVRect(0, 0, 0.5f, 1);
        Assert.Equal(new Rect(0, 0, 0.5f, 1), raw.UvRect);
    }

    [Fact]
    public void Hiding_stops_the_load_and_showing_loads_again()
    {
        var raw = Raw("photo");
        raw.SetActive(false);
        Assert.False(raw.BlLoadingTexture);
        // Frames in which a load that was not stopped could still deliver its texture.
        f.Frames(5);
        Assert.Null(raw.Texture);
        raw.SetActive(true);
        Assert.True(raw.BlLoadingTexture);
        Shown(raw, "sea");
        Assert.Equal(1, f.Counted("sea"));
    }
}
