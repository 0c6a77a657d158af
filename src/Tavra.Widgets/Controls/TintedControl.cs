namespace Tavra.Widgets;

/// <summary>
/// A control that tints a widget by its state: the widget's own colour when normal, and a colour each
/// for hover, pressed and disabled, reached over <see cref="Duration"/> seconds. The tinted widget is on
/// <see cref="TintTarget"/> (the control's own object when none is set).
/// </summary>
public class TintedControl : InteractiveWidget
{
    private bool started;
    private bool enabledState = true;
    private bool hovered;
    private Color defaultColor = Color.White;

    public SceneObject? TintTarget { get; set; }

    public Color HoverColor { get; set; } = new(225 / 255f, 200 / 255f, 150 / 255f);
    public Color PressedColor { get; set; } = new(183 / 255f, 163 / 255f, 123 / 255f);
    public Color DisabledColor { get; set; } = Color.Grey;

    /// <summary>The colour of the normal state: the tinted widget's colour when the control started.</summary>
    public Color DefaultColor
    {
        get { EnsureStarted(); return defaultColor; }
        set
        {
            EnsureStarted();
            defaultColor = value;
            if (State == ControlState.Normal) SetState(ControlState.Normal, true);
        }
    }

    public float Duration { get; set; } = 0.2f;

    public ControlState State { get; private set; } = ControlState.Normal;

    /// <summary>Whether the control takes the player's actions; a disabled one shows the disabled look.</summary>
    public virtual bool IsEnabled
    {
        get => enabledState;
        set
        {
            if (value == enabledState) return;
            enabledState = value;
            SetState(value ? (hovered ? ControlState.Hover : ControlState.Normal) : ControlState.Disabled, false);
        }
    }

    /// <summary>The widget that is tinted.</summary>
    public Widget? TintedWidget => (TintTarget ?? Owner).Get<Widget>();

    protected override void Start() => EnsureStarted();

    private void EnsureStarted()
    {
        if (started) return;
        started = true;
        if (TintedWidget is { } w) defaultColor = w.Color;
    }

    public override void OnHover(bool isOver)
    {
        hovered = isOver;
        if (!IsEnabled) return;
        SetState(isOver ? ControlState.Hover : ControlState.Normal, false);
    }

    public override void OnPress(bool isPressed)
    {
        if (!IsEnabled) return;
        SetState(isPressed ? ControlState.Pressed : hovered && WidgetCamera.HoveredObject == Owner ? ControlState.Hover : ControlState.Normal, false);
    }

    /// <summary>Moves to a state and tints toward its colour (at once when instant).</summary>
    public virtual void SetState(ControlState state, bool instant)
    {
        EnsureStarted();
        State = state;
        if (!Tints(state)) return;
        Color target = ColorOf(state);
        if (TintedWidget is not { } widget) return;
        if (instant || Duration <= 0)
        {
            widget.Owner.Get<ColorTween>()?.Stop();
            widget.Color = target;
        }
        else ColorTween.Begin(widget.Owner, Duration, target);
    }

    /// <summary>Whether entering a state tints at all; a state that does not leaves the colour as it is.</summary>
    protected virtual bool Tints(ControlState state) => true;

    /// <summary>The colour a state tints to.</summary>
    protected virtual Color ColorOf(ControlState state) => state switch
    {
        ControlState.Hover => HoverColor,
        ControlState.Pressed => PressedColor,
        ControlState.Disabled => DisabledColor,
        _ => defaultColor,
    };
}
