namespace Tavra.Canvas;

/// <summary>
/// The base of the interactive canvas controls: whether it takes input (its own flag and the groups
/// above), its state (normal, hovered, pressed, selected, disabled), and a tint of its target graphic
/// for each state, faded over <see cref="FadeSeconds"/> of unscaled time. The pointer handlers are
/// virtual; overrides call the base.
/// </summary>
public class CanvasControl : Component, IPointerEnteredReceiver, IPointerLeftReceiver, IPointerPressedReceiver,
    IPointerReleasedReceiver, ISelectedReceiver, IDeselectedReceiver
{
    private bool interactable = true;
    private Color fadeFrom = Color.White, fadeTo = Color.White;
    private float fadeTime = -1;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            if (!value) IsPressed = false;
            RefreshLook();
        }
    }

    /// <summary>True when the control and every group above it take input.</summary>
    public bool IsInteractable => interactable && (Owner is null || ElementGroup.InteractableAt(Transform));

    /// <summary>The graphic whose tint shows the state; the graphic on the control's object when not set.</summary>
    public CanvasGraphic? TargetGraphic { get; set; }

    public Color NormalTint { get; set; } = Color.White;
    public Color HoveredTint { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color SelectedTint { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);
    public float FadeSeconds { get; set; } = 0.1f;

    public bool IsHovered { get; private set; }
    public bool IsPressed { get; private set; }
    public bool IsSelected { get; private set; }

    public ControlState State =>
        !IsInteractable ? ControlState.Disabled
        : IsPressed ? ControlState.Pressed
        : IsHovered ? ControlState.Hovered
        : IsSelected ? ControlState.Selected
        : ControlState.Normal;

    protected CanvasGraphic? Target => TargetGraphic.IsAlive() ? TargetGraphic : Get<CanvasGraphic>();

    public virtual void OnPointerEntered(PointerInfo pointer)
    {
        IsHovered = true;
        RefreshLook();
    }

    public virtual void OnPointerLeft(PointerInfo pointer)
    {
        IsHovered = false;
        RefreshLook();
    }

    public virtual void OnPointerPressed(PointerInfo pointer)
    {
        if (!IsInteractable) return;
        IsPressed = true;
        RefreshLook();
    }

    public virtual void OnPointerReleased(PointerInfo pointer)
    {
        IsPressed = false;
        RefreshLook();
    }

    public virtual void OnSelected(PointerInfo pointer)
    {
        IsSelected = true;
        RefreshLook();
    }

    public virtual void OnDeselected(PointerInfo pointer)
    {
        IsSelected = false;
        RefreshLook();
    }

    /// <summary>Starts the fade of the target graphic's tint toward the current state's tint.</summary>
    protected void RefreshLook(bool instant = false)
    {
        if (Owner is null || Target is not { } target) return;
        Color tint = State switch
        {
            ControlState.Disabled => DisabledTint,
            ControlState.Pressed => PressedTint,
            ControlState.Hovered => HoveredTint,
            ControlState.Selected => SelectedTint,
            _ => NormalTint,
        };
        if (instant || FadeSeconds <= 0 || !IsActiveAndEnabled)
        {
            fadeTime = -1;
            target.Tint = tint;
            return;
        }
        fadeFrom = target.Tint;
        fadeTo = tint;
        fadeTime = 0;
    }

    protected override void OnEnabled() => RefreshLook(instant: true);

    protected override void OnDisabled()
    {
        IsHovered = IsPressed = false;
        if (Target is { } target) target.Tint = Color.White;
    }

    protected override void OnFrame()
    {
        if (fadeTime < 0 || Target is not { } target) return;
        fadeTime += Time.UnscaledDelta;
        float t = FadeSeconds > 0 ? fadeTime / FadeSeconds : 1;
        target.Tint = Color.Lerp(fadeFrom, fadeTo, t);
        if (t >= 1) fadeTime = -1;
    }
}
