/*
 * Exercises the popup list, sprite animation, label and tween helpers on real scene objects. Input
 * goes in through direct calls such as OnItemPressed or by stepping host frames, and results are
 * read from the component or from two shared lists: events recorded by Root and sound names
 * recorded by Sounds. The sound player is a static service, so the constructor installs it and
 * Dispose resets it before the host goes.
 */
using Client.UI;
using Tavra;
using Tavra.Canvas;
using Tavra.Widgets;

namespace Client.Tests.UI;

/// <summary>The client's additions to the toolkit's popup list, frame animation, label and tweens.</summary>
public sealed class ToolkitControlTests : IDisposable
{
    private readonly UITestHost host = new();
    private readonly List<string> sent = new();
    private readonly List<string> sounds = new();

    public ToolkitControlTests() => UIServices.Sound = new Sounds(sounds);

    public void Dispose()
    {
        UIServices.Reset();
        host.Dispose();
    }

    [Fact]
    public void Pressing_a_popup_item_plays_the_sound_and_sends_the_items_data()
    {
        var list = new SceneObject("list").Add<CUIPopupList>();
        list.Items.AddRange(["one", "two"]);
        // Items and ItemData are matched by index: pressing item 1 sends 20, while the list's own
        // value becomes "two".
        list.ItemData.AddRange([10, 20]);
        list.eventID = "PICK";
        list.sound = "click";
        list.sendType = SEND_TYPE.MAIN;
        list.setBaseRefresh(new Root(sent));
        list.OnItemPressed(1);
        Assert.Equal(new[] { "PICK:20:MAIN:0" }, sent);
        Assert.Equal(new[] { "click" }, sounds);
        Assert.Equal("two", list.Value);

        list.eventID = "";
        list.OnItemPressed(0);
        Assert.Single(sent);
        Assert.Equal(2, sounds.Count);
    }

    /// <summary>
    /// 100 frames are 2 s and three pictures at 10 a second last 0.3 s, so the looping run wraps
    /// several times and still sends nothing, while the other one sends a single event.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void A_frame_animation_sends_its_event_only_when_a_non_looping_run_wraps(bool loop, int events)
    {
        var obj = new SceneObject("anim");
        obj.Add<WidgetSprite>();
        var anim = obj.Add<CUISpriteAnimation>();
        anim.SetFrames(["a", "b", "c"]);
        // The sprite has no atlas to search, so the frames are given by hand and flagged as set.
        anim._haveSetSpriteList = true;
        anim.Loop = loop;
        anim.FramesPerSecond = 10;
        anim.eventID = "ANIM_END";
        anim.setBaseRefresh(new Root(sent));
        host.Frames(100);
        Assert.Equal(events, sent.Count);
        if (events > 0) Assert.Equal("ANIM_END::NET:0", sent[0]);
    }

    [Fact]
    public void A_frame_animation_finds_its_pictures_once_its_sprite_has_an_atlas()
    {
        var obj = new SceneObject("anim");
        var sprite = obj.Add<WidgetSprite>();
        var anim = obj.Add<CUISpriteAnimation>();
        anim.NamePrefix = "run";
        // Without an atlas there is nothing to search; the list stays empty and the search has to
        // happen again later.
        host.Frames(2);
        Assert.Empty(anim.Frames);
        var atlas = new SceneObject("atlas").Add<WidgetAtlas>();
        // The names go in out of order and with a stranger among them: the result is filtered by
        // the prefix and sorted, so run1 comes before run2.
        foreach (var n in new[] { "run2", "run1", "walk1" }) atlas.Sprites.Add(new AtlasSprite { Name = n });
        sprite.Atlas = atlas;
        host.Frames(2);
        Assert.Equal(new[] { "run1", "run2" }, anim.Frames);
    }

    [Fact]
    public void A_label_takes_its_alignment_by_name_and_a_leading_line_space_only_with_text()
    {
        var label = new SceneObject("label").Add<CUILabel>();
        label.Font = new FixedAdvanceFont(20, 10);
        label.setAlignment("Right");
        Assert.Equal(LabelAlignment.Right, label.Alignment);
        // An unknown name raises before anything is assigned, so the label keeps Right.
        Assert.Throws<ArgumentException>(() => label.setAlignment("Middle"));
        Assert.Equal(LabelAlignment.Right, label.Alignment);

        label.addLineSpace("\n");
        Assert.Equal("", label.Text);
        label.Text = "hello";
        label.AutoResizeCollider = true;
        // The collider is added before the text grows, so its height must follow the label to two
        // lines.
        var box = label.Owner.Add<BoxCollider>();
        label.Overflow = LabelOverflow.ResizeFreely;
        label.addLineSpace("\n");
        Assert.Equal("\nhello", label.Text);
        Assert.Equal(2, label.Layout.LineCount);
        Assert.Equal(label.Height, box.Size.Y);
    }

    [Fact]
    public void A_tween_pointed_at_another_object_moves_it_and_the_alpha_tween_fades_canvas_graphics_and_groups()
    {
        var owner = new SceneObject("tweens");
        var moved = new SceneObject("moved");
        var position = owner.Add<PositionTween>();
        position.To = new Vector3(10, 0, 0);
        position.Duration = 0.1f;
        // The tween component sits on owner but is pointed at moved, so owner has to stay at zero
        // when it has played.
        CUITweens.changeTransform(position, moved.Transform);
        position.PlayForward();

        var canvas = new SceneObject("canvas").Add<CanvasRoot>();
        var image = new SceneObject("image");
        image.Transform.SetParent(canvas.Transform, false);
        var graphic = image.Add<CanvasImage>();
        var alpha = owner.Add<CTweenAlpha>();
        alpha.From = 1;
        alpha.To = 0.25f;
        alpha.Duration = 0.1f;
        CUITweens.changeTransform(alpha, image.Transform);
        alpha.PlayForward();
        // 10 frames are 0.2 s, twice the duration, so both tweens have reached their end values.
        host.Frames(10);
        Assert.Equal(new Vector3(10, 0, 0), moved.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, owner.Transform.LocalPosition);
        Assert.Equal(0.25f, graphic.Color.A, 3);

        var groupObj = new SceneObject("group");
        // CCanvasGroup is added after the ElementGroup on the same object, and the alpha is read
        // back through it.
        groupObj.Add<ElementGroup>();
        var group = groupObj.Add<CCanvasGroup>();
        CUITweens.changeTransform(alpha, groupObj.Transform);
        // The alpha tween has already finished on the image, so it is rewound before it plays on
        // the group.
        alpha.ResetToBeginning();
        alpha.PlayForward();
        host.Frames(10);
        Assert.Equal(0.25f, group.FltAlpha, 3);
    }

    private sealed class Sounds(List<string> played) : IUISoundPlayer
    {
        public void playSound(string name, int releaseLevel) => played.Add(name);
    }

    private sealed class Root(List<string> sent) : IWidgetEventRoot
    {
        /// <summary>
        /// A null param adds nothing to the text, which is why the animation event reads
        /// "ANIM_END::NET:0".
        /// </summary>
        public void SendEvent(string eventName, Transform source, object? param, int position, string sendType, int eventType) =>
            sent.Add(eventName + ":" + param + ":" + sendType + ":" + eventType);
    }
}
