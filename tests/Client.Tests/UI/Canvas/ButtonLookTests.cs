/*
 * Drives one CButton through its pointer handlers and setters, and reads the result from the
 * sprite name of the CImage it targets. The constructor builds the shared button with distinct
 * names for most looks and leaves the selected enter and disabled looks empty, so a test can tell
 * a changed look from a kept one. The last two tests use objects of their own: one swaps the
 * target graphic to see what SetActive reaches, the other runs a tween through the effect
 * component and reads the script calls the host recorded.
 */
using Client.UI;
using Tavra;
using Tavra.Canvas;
using Tavra.Widgets;

namespace Client.Tests.UI;

/// <summary>The canvas button's sprite looks on its target image, its pass-through of showing, and the button effects.</summary>
public sealed class ButtonLookTests : IDisposable
{
    private readonly UITestHost host = new();
    private readonly CButton button;
    private readonly CImage image;

    public ButtonLookTests()
    {
        var rect = new SceneObject("button").Add<RectTransform>();
        rect.SetParent(host.MessageCanvas.Transform, false);
        rect.SizeDelta = new Vector2(100, 50);
        // The image goes on before the button, and no TargetGraphic is set here; the first test
        // expects the button to have picked up this image as its target.
        image = rect.Owner.Add<CImage>();
        button = rect.Owner.Add<CButton>();
        button.SpUnselectedNormalSpriteName = "btn-normal";
        button.SpUnselectedEnterSpriteName = "btn-enter";
        button.SpUnselectedClickDownSpriteName = "btn-down";
        button.SpUnselectedDisabledSpriteName = "btn-off";
        button.SpSelectedNormalSpriteName = "btn-sel";
        button.SpSelectedClickDownSpriteName = "btn-sel-down";
        host.Frame();
    }

    public void Dispose() => host.Dispose();

    // Called as the event system calls them: a look being loaded hides the image by scale, so the
    // pointer would find nothing here after the first look.
    private void Press() => button.OnPointerPressed(null!);

    private void Release() => button.OnPointerReleased(null!);

    /// <summary>
    /// Setting BlIsSelected shows the normal look of the new selection at once, without a pointer
    /// event. Release and leave put nothing back, so the sprite stays that of the last look shown:
    /// btn-down after the first release, btn-sel-down after the second.
    /// </summary>
    [Fact]
    public void Entering_and_pressing_show_the_looks_of_the_selection_and_leaving_and_releasing_keep_them()
    {
        Assert.Same(image, button.TargetImage);
        button.OnPointerEntered(null!);
        Assert.Equal("btn-enter", image.StrSpriteName);
        Press();
        Assert.Equal("btn-down", image.StrSpriteName);
        Release();
        Assert.Equal("btn-down", image.StrSpriteName);

        button.BlIsSelected = true;
        Assert.Equal("btn-sel", image.StrSpriteName);
        Press();
        Assert.Equal("btn-sel-down", image.StrSpriteName);
        Release();
        button.OnPointerLeft(null!);
        // The selected enter look is empty: the image stays as it is.
        button.OnPointerEntered(null!);
        Assert.Equal("btn-sel-down", image.StrSpriteName);
    }

    [Fact]
    public void Turning_input_off_shows_the_disabled_look_and_a_button_without_input_changes_no_sprite()
    {
        button.BlIsSelected = true;
        // No selected disabled sprite was named in the constructor, so switching input off while
        // selected leaves btn-sel in place.
        button.BlCanPress = false;
        Assert.Equal("btn-sel", image.StrSpriteName);
        button.BlIsSelected = false;
        button.BlCanPress = false;
        Assert.Equal("btn-off", image.StrSpriteName);
        Press();
        Release();
        Assert.Equal("btn-off", image.StrSpriteName);
        // Turning input back on does not restore the normal look; btn-off stays until something
        // else changes the sprite.
        button.BlCanPress = true;
        Assert.Equal("btn-off", image.StrSpriteName);
    }

    [Fact]
    public void The_default_icons_become_every_look_of_their_selection()
    {
        button.ChangeDefaultIcon("bag-1");
        Assert.Equal("bag-1", image.StrSpriteName);
        // Selecting and unselecting makes the button apply its unselected normal look afresh,
        // which proves that the stored name changed and not just the sprite on the image.
        button.BlIsSelected = true;
        button.BlIsSelected = false;
        Assert.Equal("bag-1", image.StrSpriteName);
        Press();
        Assert.Equal("bag-1", image.StrSpriteName);
        // The button is unselected here, so the check reads the stored selected names, including
        // the disabled one that started empty.
        button.ChangeSelectedDefaultIcon("bag-2");
        Assert.Equal(("bag-2", "bag-2"), (button.SpSelectedNormalSpriteName, button.SpSelectedDisabledSpriteName));
        button.StrNormalSprite = "bag-3";
        Assert.Equal("bag-3", image.StrSpriteName);
    }

    /// <summary>
    /// TargetImage is null for a graphic that is not a CImage, but SetActive does not depend on it:
    /// a plain CanvasImage keeps its scale, while a CImage and a CText are both hidden by scale
    /// zero.
    /// </summary>
    [Fact]
    public void The_target_image_is_the_target_graphic_when_it_is_an_image_and_showing_passes_to_it()
    {
        var other = new SceneObject("other").Add<RectTransform>();
        other.SetParent(host.MessageCanvas.Transform, false);
        var plain = other.Owner.Add<CanvasImage>();
        var elsewhere = new SceneObject("icon").Add<RectTransform>();
        elsewhere.SetParent(host.MessageCanvas.Transform, false);
        var icon = elsewhere.Owner.Add<CImage>();

        var target = other.Owner.Add<CButton>();
        target.TargetGraphic = plain;
        Assert.Null(target.TargetImage);
        target.SetActive(false);
        Assert.Equal(Vector3.One, other.LocalScale);

        target.TargetGraphic = icon;
        Assert.Same(icon, target.TargetImage);
        target.SetActive(false);
        Assert.Equal(Vector3.Zero, elsewhere.LocalScale);
        Assert.False(icon.BlActive);
        target.SetActive(true);
        Assert.True(icon.BlActive);

        var label = new SceneObject("label").Add<RectTransform>();
        label.SetParent(host.MessageCanvas.Transform, false);
        target.TargetGraphic = label.Owner.Add<CText>();
        target.SetActive(false);
        Assert.Equal(Vector3.Zero, label.LocalScale);
    }

    [Fact]
    public void Effects_play_on_the_requested_target_and_tell_the_main_script_when_they_finish()
    {
        var holder = new SceneObject("effects");
        var effect = holder.Add<CUIButtonEffect>();
        var pressed = holder.Add<ScaleTween>();
        pressed.From = Vector3.One;
        pressed.To = new Vector3(1.2f, 1.2f, 1);
        pressed.Duration = 0.1f;
        // Switched off so that the tween does not run by itself before playPressed asks for it.
        pressed.Enabled = false;
        effect.pressedTweener = pressed;
        effect.initCallBack();
        // The second call must not register the finish callback twice; otherwise the single play
        // below would record two finish events.
        effect.initCallBack();

        effect.playPressed(button.Transform);
        // Ten frames outlast the 0.1 second tween, so the target rests exactly at the end scale of
        // 1.2.
        host.Frames(10);
        Assert.Equal(new Vector3(1.2f, 1.2f, 1), button.Transform.LocalScale);
        Assert.Equal(["main:" + CUIButtonEffect.FinishEvent], host.Scripts.Calls);

        // A target hidden by scale plays no press effect; a missing tween plays nothing.
        button.Transform.LocalScale = Vector3.Zero;
        effect.playPressed(button.Transform);
        effect.playHover(button.Transform);
        host.Frames(10);
        Assert.Equal(Vector3.Zero, button.Transform.LocalScale);
        // Still the one call from the first play: a skipped effect sends no finish event either.
        Assert.Single(host.Scripts.Calls);

        effect.playUnPressed(holder.Transform);
        effect.StopAllTweener();
        Assert.False(pressed.Enabled);
    }
}
