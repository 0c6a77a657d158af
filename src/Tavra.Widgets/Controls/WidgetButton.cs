namespace Tavra.Widgets;

/// <summary>
/// A tinted control that runs its click handlers when clicked, and swaps the sprite of its tinted
/// widget by state when sprite names are set. Clicks from any mouse button arrive; the pointer is
/// <see cref="WidgetCamera.CurrentTouch"/>.
/// </summary>
public class WidgetButton : TintedControl
{
    private string normalSprite = "";

    /// <summary>The button whose click handlers run now.</summary>
    public static WidgetButton? Current { get; private set; }

    /// <summary>Run in order on a click of an enabled button.</summary>
    public List<Action> ClickHandlers { get; } = new();

    public string HoverSprite { get; set; } = "";
    public string PressedSprite { get; set; } = "";
    public string DisabledSprite { get; set; } = "";

    /// <summary>The sprite of the normal state: the tinted sprite's name when the button started.</summary>
    public string NormalSprite
    {
        get => normalSprite;
        set
        {
            normalSprite = value ?? "";
            if (State == ControlState.Normal) SetState(ControlState.Normal, true);
        }
    }

    protected override void Start()
    {
        base.Start();
        if (normalSprite.Length == 0 && TintedWidget is WidgetSprite s) normalSprite = s.SpriteName;
    }

    public override void OnClick()
    {
        if (IsEnabled) RunClickHandlers();
    }

    /// <summary>Runs the click handlers with this button as <see cref="Current"/>; one that throws is logged and the rest run.</summary>
    protected void RunClickHandlers()
    {
        WidgetButton? before = Current;
        Current = this;
        try
        {
            WidgetHandlers.RunEach(ClickHandlers);
        }
        finally { Current = before; }
    }

    public override void SetState(ControlState state, bool instant)
    {
        base.SetState(state, instant);
        if (TintedWidget is not WidgetSprite sprite) return;
        string name = SpriteOf(state);
        if (name.Length > 0) sprite.SpriteName = name;
    }

    /// <summary>The sprite name of a state; the normal one when that state has none.</summary>
    protected virtual string SpriteOf(ControlState state)
    {
        string name = state switch
        {
            ControlState.Hover => HoverSprite,
            ControlState.Pressed => PressedSprite,
            ControlState.Disabled => DisabledSprite,
            _ => normalSprite,
        };
        return name.Length > 0 ? name : normalSprite;
    }
}
