namespace Tavra.Widgets;

/// <summary>
/// A checked or unchecked control: a click flips it, its check mark shows by alpha, and toggles of one
/// non-zero <see cref="Group"/> are exclusive (checking one clears the others).
/// </summary>
public class WidgetToggle : InteractiveWidget
{
    private bool value;

    public Widget? CheckMark { get; set; }

    /// <summary>0: on its own; otherwise at most one toggle of the group is checked.</summary>
    public int Group { get; set; }

    /// <summary>Whether a checked toggle of a group may be unchecked by clicking it again.</summary>
    public bool OptionCanBeNone { get; set; }

    public List<Action> ChangeListeners { get; } = new();

    public static WidgetToggle? Current { get; private set; }

    public bool Value
    {
        get => value;
        set => SetValue(value, true);
    }

    public virtual void SetValue(bool newValue, bool notify)
    {
        if (newValue == value) return;
        if (!newValue && Group != 0 && !OptionCanBeNone && notify) return;
        value = newValue;
        if (value && Group != 0)
            foreach (WidgetToggle other in SceneObject.FindComponents<WidgetToggle>())
                if (other != this && other.Group == Group && other.value) other.SetValue(false, false);
        if (CheckMark is not null) CheckMark.Alpha = value ? 1 : 0;
        if (!notify) return;
        WidgetToggle? before = Current;
        Current = this;
        try
        {
            WidgetHandlers.RunEach(ChangeListeners);
        }
        finally { Current = before; }
    }

    protected override void Start()
    {
        if (CheckMark is not null) CheckMark.Alpha = value ? 1 : 0;
    }

    public override void OnClick() => SetValue(!value, true);
}
