using System.Text;

namespace Tavra.Widgets;

/// <summary>
/// A text input: clicking it selects it, then typed characters (by code point) go into
/// <see cref="Value"/>, Backspace removes the last one and Enter submits. Its label shows the value, or
/// <see cref="DefaultText"/> when empty, with a caret while selected. Client inputs override
/// <see cref="RefreshLabel"/> and <see cref="Validate"/>.
/// </summary>
public class WidgetInput : Component, IRefreshNamed, ITouchReceiver
{
    private string value = "";
    private string defaultText = "";

    public virtual string RefreshEvent { get; set; } = "";
    public virtual string ClassName { get; set; } = "";

    /// <summary>The input that takes typing now, or none.</summary>
    public static WidgetInput? Selected { get; private set; }

    public WidgetLabel? Label { get; set; }

    /// <summary>Most characters (code points) the value may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Decides each typed character: given the text, the position and the code point, the code point to insert, or 0 to refuse.</summary>
    public Func<string, int, int, int>? Validator { get; set; }

    /// <summary>Shown when the value is empty and the input is not selected.</summary>
    public string DefaultText
    {
        get => defaultText;
        set { defaultText = value ?? ""; RefreshLabel(); }
    }

    public string Caret { get; set; } = "|";

    public bool IsSelected => Selected == this;

    public List<Action> SubmitHandlers { get; } = new();
    public List<Action> ChangeHandlers { get; } = new();

    public static WidgetInput? Current { get; private set; }

    public string Value
    {
        get => value;
        set
        {
            value ??= "";
            if (value == this.value) return;
            this.value = value;
            RefreshLabel();
            Run(ChangeHandlers);
        }
    }

    public void Select()
    {
        if (Selected is { } old && old != this) old.Deselect();
        Selected = this;
        RefreshLabel();
    }

    public void Deselect()
    {
        if (Selected != this) return;
        Selected = null;
        RefreshLabel();
    }

    public virtual void OnClick() => Select();

    /// <summary>Puts the value (or the default text) and the caret on the label; runs whenever the text changes.</summary>
    protected virtual void RefreshLabel()
    {
        if (Label is null) return;
        bool empty = value.Length == 0;
        string shown = empty && !IsSelected ? defaultText : value;
        // What the player typed is shown as typed, never read as markup.
        Label.MarkupEnabled = false;
        Label.Text = IsSelected ? shown + Caret : shown;
    }

    /// <summary>The code point to insert for a typed one at a position (0 refuses it).</summary>
    protected virtual int Validate(string text, int position, int codePoint)
    {
        if (codePoint < 0x20 || codePoint == 0x7F) return 0;
        if (CharacterLimit > 0 && CountCodePoints(text) >= CharacterLimit) return 0;
        return Validator is null ? codePoint : Validator(text, position, codePoint);
    }

    protected override void Start() => RefreshLabel();

    protected override void OnDisabled() => Deselect();

    protected override void OnFrame()
    {
        if (!IsSelected) return;
        if (PressedElsewhere())
        {
            Deselect();
            return;
        }
        string text = value;
        foreach (int cp in Input.TypedCodePoints)
        {
            int accepted = Validate(text, text.Length, cp);
            if (accepted > 0 && Rune.IsValid(accepted)) text += char.ConvertFromUtf32(accepted);
        }
        if (Input.WasPressed(Key.Backspace) && text.Length > 0)
            text = text[..(text.Length > 1 && char.IsLowSurrogate(text[^1]) && char.IsHighSurrogate(text[^2]) ? text.Length - 2 : text.Length - 1)];
        Value = text;
        if (Input.WasPressed(Key.Enter)) Run(SubmitHandlers);
    }

    private bool PressedElsewhere()
    {
        foreach (Touch t in Input.Touches)
            if (t.Phase == TouchPhase.Began && (!WidgetCamera.FindHit(t.Position, out RayHit hit) || hit.Object != Owner))
                return true;
        return false;
    }

    private void Run(List<Action> handlers)
    {
        WidgetInput? before = Current;
        Current = this;
        try
        {
            WidgetHandlers.RunEach(handlers);
        }
        finally { Current = before; }
    }

    private static int CountCodePoints(string s)
    {
        int n = 0;
        foreach (Rune _ in s.EnumerateRunes()) n++;
        return n;
    }
}
