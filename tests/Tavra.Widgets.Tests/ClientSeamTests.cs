/*
 * Shows that a client can change the stock controls by overriding their virtual members and
 * listening to their hooks. The nested classes stand for such client code: each adds one behaviour
 * around the base call or writes down what it was told. The tests feed mouse and typing input
 * through the helpers of WidgetTestBase, then compare the recorded events, states and names with
 * the expected sequence.
 */
namespace Tavra.Widgets.Tests;

/// <summary>Controls written the way the game client writes its own: subclasses and hooks only.</summary>
public sealed class ClientSeamTests : WidgetTestBase
{
    /// <summary>
    /// Keeps each event as one line of six parts, so a whole sequence can be compared at once. A
    /// null param leaves its part empty, as in "down|ok||3|NET|0".
    /// </summary>
    private sealed class ViewRoot : IWidgetEventRoot
    {
        public readonly List<string> Events = new();

        public void SendEvent(string eventName, Transform source, object? param, int position, string sendType, int eventType) =>
            Events.Add($"{eventName}|{source.Owner.Name}|{param}|{position}|{sendType}|{eventType}");
    }

    /// <summary>
    /// Each override calls the stock behaviour first and reports afterwards. Without an attached
    /// root the reports are skipped, and the button itself goes on working.
    /// </summary>
    private sealed class GameButton : WidgetButton
    {
        public string EventId = "";
        public readonly List<string> States = new();

        public override void OnClick()
        {
            if (WidgetCamera.CurrentTouchId is -2 or -3) return;   // right and middle buttons do not click
            base.OnClick();
            EventRoot?.SendEvent(EventId, Transform, "p", 3, "MAIN", 1);
        }

        public override void OnHover(bool isOver)
        {
            base.OnHover(isOver);
            EventRoot?.SendEvent("hover", Transform, isOver, 3, "NET", 0);
        }

        public override void OnPress(bool isPressed)
        {
            base.OnPress(isPressed);
            EventRoot?.SendEvent(isPressed ? "down" : "up", Transform, null, 3, "NET", 0);
        }

        public override void SetState(ControlState state, bool instant)
        {
            // Noted on every call, so setting the same state twice shows up as two entries.
            base.SetState(state, instant);
            States.Add(state.ToString());
        }
    }

    /// <summary>Names of the form "key-sprite" pick the atlas of their key.</summary>
    private sealed class GameSprite : WidgetSprite
    {
        public static readonly Dictionary<string, WidgetAtlas> Atlases = new();

        public override string SpriteName
        {
            get => base.SpriteName;
            set
            {
                // "item-sword" has its dash at 4 and looks up "item". A name without a dash, with
                // a leading dash or with an unknown key keeps the present atlas. The atlas is set
                // before the name, and the name is stored whole, key included.
                int dash = value.IndexOf('-');
                if (dash > 0 && Atlases.TryGetValue(value[..dash], out WidgetAtlas? atlas)) Atlas = atlas;
                base.SpriteName = value;
            }
        }
    }

    private sealed class GameLabel : WidgetLabel
    {
        public override string Text
        {
            get => base.Text;
            // Replaced on the way in, so every reader of Text gets the replaced form.
            set => base.Text = value.Replace("#01", "<face>", StringComparison.Ordinal);
        }
    }

    /// <summary>Reports every refresh and keeps the text within a byte limit.</summary>
    private sealed class GameInput : WidgetInput
    {
        public readonly List<string> Refreshed = new();

        protected override void RefreshLabel()
        {
            // Noted before the base call, so the entry is the value that the label is about to
            // show.
            Refreshed.Add(Value);
            base.RefreshLabel();
        }

        /// <summary>
        /// Returning 0 refuses the code point. The bytes are counted with it already added, so a
        /// text of exactly 4 bytes still passes.
        /// </summary>
        protected override int Validate(string text, int position, int codePoint) =>
            System.Text.Encoding.UTF8.GetByteCount(text + char.ConvertFromUtf32(codePoint)) > 4 ? 0 : base.Validate(text, position, codePoint);
    }

    private sealed class CountingWidget : WidgetTexture
    {
        public int Created;
        protected override void OnCreated() => Created++;
    }

    [Fact]
    public void A_client_button_reports_hover_press_click_and_state_changes_through_its_event_root()
    {
        var sprite = Box("ok", Panel("panel").Transform, 0, 0);
        var button = sprite.Owner.Add<GameButton>();
        button.EventId = "OK_CLICK";
        button.Duration = 0;
        var root = new ViewRoot();
        button.AttachEventRoot(root);

        // Hover, left down, left up, right down, right up, all at the same place.
        Mouse(Screen(0, 0));
        Mouse(Screen(0, 0), left: true);
        Mouse(Screen(0, 0));
        Mouse(Screen(0, 0), right: true);
        Mouse(Screen(0, 0));

        Assert.Equal(new[]
        {
            "hover|ok|True|3|NET|0", "down|ok||3|NET|0", "up|ok||3|NET|0", "OK_CLICK|ok|p|3|MAIN|1", "hover|ok|True|3|NET|0",
            "down|ok||3|NET|0", "up|ok||3|NET|0", "hover|ok|True|3|NET|0",
        }, root.Events);
        // One state for each event but the click: the "up" and the "hover" after it both set
        // Hover, hence the pairs.
        Assert.Equal(["Hover", "Pressed", "Hover", "Hover", "Pressed", "Hover", "Hover"], button.States);

        button.DetachEventRoot();
        Mouse(Screen(0, 0), left: true);
        // The press finds no root to report to, so the count stays at the eight events from
        // before.
        Assert.Equal(8, root.Events.Count);
    }

    [Fact]
    public void Client_setters_of_sprite_names_and_label_texts_replace_the_stock_ones_for_every_writer()
    {
        var atlas = new SceneObject("ui_atlas_item").Add<WidgetAtlas>();
        atlas.Sprites.Add(new AtlasSprite { Name = "item-sword", Width = 32, Height = 16 });
        // Has to be there before a name is written, because the lookup happens in the setter.
        GameSprite.Atlases["item"] = atlas;
        var panel = Panel("panel");
        var sprite = Make("icon", panel.Transform).Add<GameSprite>();
        var button = sprite.Owner.Add<WidgetButton>();
        button.Duration = 0;
        button.PressedSprite = "item-sword";
        button.SetState(ControlState.Pressed, true);   // the stock button writes through the client's setter
        Assert.Same(atlas, sprite.Atlas);
        sprite.FitToContent();
        // The size comes from the atlas entry, which proves that name and atlas belong together.
        Assert.Equal((32, 16), (sprite.Width, sprite.Height));

        var label = Make("chat", panel.Transform).Add<GameLabel>();
        label.Font = TestFont;
        var list = Make("list", panel.Transform).Add<WidgetPopupList>();
        _ = list;
        label.Text = "hi #01";
        Assert.Equal("hi <face>", label.PlainText);
    }

    [Fact]
    public void Client_inputs_hear_each_refresh_and_refuse_past_their_limit_and_creation_hooks_run_for_every_widget()
    {
        var created = new List<string>();
        // Subscribed before the first widget is made, so the list holds them in order of creation.
        WidgetHooks.WidgetCreated += w => created.Add(w.Owner.Name);
        var panel = Panel("panel");
        var box = Box("input", panel.Transform, 0, 0, 300, 40);
        var label = Make("text", box.Transform).Add<WidgetLabel>();
        label.Font = TestFont;
        var input = box.Owner.Add<GameInput>();
        input.Label = label;
        // Typed text goes to the selected input; this stands in for a click on it.
        input.Select();
        Frame(new InputFrame { Typed = "ab中c" });     // "ab" 2 bytes, "中" 3 more would pass 4: refused
        Assert.Equal("abc", input.Value);
        Assert.Equal("abc", input.Refreshed[^1]);

        var counting = Make("counting", panel.Transform).Add<CountingWidget>();
        Assert.Equal(1, counting.Created);
        // The panel is not in the list, as it is no widget. The names also show that a widget
        // already has its owner when the hook runs.
        Assert.Equal(["input", "text", "counting"], created);
    }

    [Fact]
    public void The_current_ui_camera_is_readable_for_projecting_world_points_into_the_ui()
    {
        Assert.Same(Root.Owner.Transform.FindChild("Camera")!.Owner.Get<Camera>(), WidgetCamera.CurrentCamera);
        Assert.Equal(720, Root.ActiveHeight);
        Assert.Equal(1f, Root.PixelSizeNow);
        Application.SetScreenSize(1280, 360);
        // Cleared by hand, so that a true value afterwards can only come from the next frame.
        WidgetScreenRoot.ScreenResized = false;
        Frame();
        Assert.True(WidgetScreenRoot.ScreenResized);
        // 720 units of height on 360 pixels make 2 units per pixel.
        Assert.Equal(2f, Root.PixelSizeNow);
        // The screen size belongs to the whole application, so it is put back for the tests that
        // follow.
        Application.SetScreenSize(1280, 720);
    }

    private sealed class UntintedHoverButton : WidgetButton
    {
        /// <summary>
        /// Only the tint is refused for Hover; the state and its sprite are left to the stock
        /// button.
        /// </summary>
        protected override bool Tints(ControlState state) => state != ControlState.Hover;
    }

    private sealed class RecordedFade : Component
    {
        public float Alpha = 1;
    }

    /// <summary>
    /// Reads and writes the target's RecordedFade if it has one, and otherwise falls back to the
    /// stock alpha.
    /// </summary>
    private sealed class OtherFade : AlphaTween
    {
        public override float Value
        {
            get => TargetObject.Get<RecordedFade>()?.Alpha ?? base.Value;
            set { if (TargetObject.Get<RecordedFade>() is { } r) r.Alpha = value; else base.Value = value; }
        }
    }

    [Fact]
    public void A_state_a_control_does_not_tint_leaves_the_colour_but_the_state_and_its_sprite_still_change()
    {
        var sprite = Box("button", Panel("panel").Transform, 0, 0);
        sprite.SpriteName = "up";
        sprite.Color = Color.Blue;
        var button = sprite.Owner.Add<UntintedHoverButton>();
        button.Duration = 0;
        button.HoverSprite = "lit";
        Mouse(Screen(0, 0));
        Assert.Equal((ControlState.Hover, "lit"), (button.State, sprite.SpriteName));
        Assert.Equal(Color.Blue, sprite.Color);
        Mouse(Screen(0, 0), left: true);
        // Pressed is not exempt, so the tint comes back with it.
        Assert.Equal(button.PressedColor, sprite.Color);
    }

    [Fact]
    public void An_alpha_tween_of_the_game_can_fade_its_own_kind_of_target_first()
    {
        var sprite = Box("faded", Panel("panel").Transform, 0, 0);
        var other = Make("other");
        var record = other.Add<RecordedFade>();
        var tween = sprite.Owner.Add<OtherFade>();
        tween.From = 1;
        tween.To = 0;
        tween.Duration = 0.2f;
        // The tween sits on the sprite's object but fades another one, so the sprite must keep its
        // alpha of 1.
        tween.Target = other;
        tween.PlayForward();
        // The frames together have to last at least the 0.2 s of the tween, that is 0.01 s each.
        for (int i = 0; i < 20; i++) Frame();
        Assert.Equal(0f, record.Alpha);
        Assert.Equal(1f, sprite.Alpha);
    }
}
