using System.Text;

namespace Tavra.Canvas;

/// <summary>
/// A one-line text entry: selected by a press (or <see cref="Activate"/>), it takes the frame's typed
/// characters at the caret, replacing the selection, and the editing keys (backspace, delete, arrows
/// with shift to select, home, end, ctrl+A; enter or escape ends the edit). Every typed character is
/// offered to <see cref="CharacterCheck"/>, which may refuse it (return '\0') or replace it; a text set
/// from code is taken as given. Surrogate pairs are kept whole by the caret and by deletion.
/// </summary>
public class CanvasTextInput : CanvasControl, IPointerClickedReceiver, IDragStartedReceiver, IDraggedReceiver
{
    private string text = "";
    private CanvasText? textDisplay;
    private InputCaretGraphic? caret;
    private double blinkStart;

    /// <summary>Raised with the text whenever it changes.</summary>
    public event Action<string>? ValueChanged;

    /// <summary>Raised with the text when editing ends (enter, escape, or the selection moving elsewhere).</summary>
    public event Action<string>? EditEnded;

    /// <summary>Called for each typed character with the current text, the insert position and the character; '\0' refuses it.</summary>
    public Func<string, int, char, char>? CharacterCheck { get; set; }

    /// <summary>Judges each typed code point whole (a pair as one), before <see cref="CharacterCheck"/>: with the
    /// text as it stands, the insert place and the code point; false refuses it.</summary>
    public Func<string, int, Rune, bool>? CodePointCheck { get; set; }

    /// <summary>The most UTF-16 characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool ReadOnly { get; set; }

    /// <summary>The text that shows what is typed; its markup is switched off.</summary>
    public CanvasText? TextDisplay
    {
        get => textDisplay;
        set
        {
            textDisplay = value;
            if (value is null) return;
            value.RichText = false;
            value.Text = text;
            AttachCaret();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public CanvasGraphic? Placeholder { get; set; }

    public Color CaretColor { get; set; } = new(0.2f, 0.2f, 0.2f);
    public Color SelectionColor { get; set; } = new(0.66f, 0.81f, 1f, 0.75f);
    public float CaretWidth { get; set; } = 2f;

    /// <summary>Caret blinks a second; 0 keeps it on.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;

    public bool IsFocused { get; private set; }
    public int CaretPosition { get; private set; }
    public int SelectionAnchor { get; private set; }

    public bool CaretVisible => CaretBlinkRate <= 0 || (Time.UnscaledSinceStart - blinkStart) * CaretBlinkRate % 1.0 < 0.5;

    public virtual string Text
    {
        get => text;
        set => SetText(value ?? "", notify: true);
    }

    /// <summary>Selects the field and starts editing, the caret at the end.</summary>
    public void Activate()
    {
        CanvasEventSystem.Current?.Select(Owner);
        if (!IsFocused) Focus();
    }

    /// <summary>Ends editing (the selection stays where it is).</summary>
    public void Deactivate()
    {
        if (!IsFocused) return;
        IsFocused = false;
        SelectionAnchor = CaretPosition;
        caret?.MarkGeometryChanged();
        ControlEvents.Raise(EditEnded, text);
    }

    public void SelectAll()
    {
        SelectionAnchor = 0;
        CaretPosition = text.Length;
        Changed();
    }

    /// <summary>Puts the caret at a place of the text (kept off the middle of a surrogate pair) and clears the selection.</summary>
    public void MoveCaret(int index, bool extendSelection = false)
    {
        CaretPosition = Whole(Math.Clamp(index, 0, text.Length));
        if (!extendSelection) SelectionAnchor = CaretPosition;
        Changed();
    }

    public override void OnSelected(PointerInfo pointer)
    {
        base.OnSelected(pointer);
        if (IsInteractable) Focus();
    }

    public override void OnDeselected(PointerInfo pointer)
    {
        base.OnDeselected(pointer);
        Deactivate();
    }

    public override void OnPointerPressed(PointerInfo pointer)
    {
        base.OnPointerPressed(pointer);
        if (IsFocused && CaretIndexAt(pointer) is int index) MoveCaret(index);
    }

    public virtual void OnPointerClicked(PointerInfo pointer)
    {
        if (IsFocused && pointer.ClickCount >= 2) SelectAll();
    }

    public virtual void OnDragStarted(PointerInfo pointer) { }

    public virtual void OnDragged(PointerInfo pointer)
    {
        if (IsFocused && CaretIndexAt(pointer) is int index) MoveCaret(index, extendSelection: true);
    }

    private int? CaretIndexAt(PointerInfo pointer)
    {
        if (textDisplay is null || !CanvasSpace.ScreenToLocal(textDisplay.RectTransform, pointer.Position, pointer.PressCamera, out Vector2 local)) return null;
        return textDisplay.CaretIndexAt(local);
    }

    private void Focus()
    {
        IsFocused = true;
        CaretPosition = SelectionAnchor = text.Length;
        Changed();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (Placeholder.IsAlive()) Placeholder!.Enabled = text.Length == 0;
        if (!IsFocused) return;
        if (caret is not null && CaretBlinkRate > 0) caret.MarkGeometryChanged();
        if (!IsInteractable) { Deactivate(); return; }
        HandleKeys();
        if (!ReadOnly && Input.Typed.Length > 0) TypeText(Input.Typed);
    }

    private void HandleKeys()
    {
        bool shift = Input.IsHeld(Key.LeftShift) || Input.IsHeld(Key.RightShift);
        bool control = Input.IsHeld(Key.LeftControl) || Input.IsHeld(Key.RightControl);
        if (Input.WasPressed(Key.Enter) || Input.WasPressed(Key.Escape))
        {
            Deactivate();
            return;
        }
        if (control && Input.WasPressed(Key.A)) SelectAll();
        if (Input.WasPressed(Key.Left)) MoveCaret(HasSelection && !shift ? SelectionStart : Step(CaretPosition, -1), shift);
        if (Input.WasPressed(Key.Right)) MoveCaret(HasSelection && !shift ? SelectionEnd : Step(CaretPosition, 1), shift);
        if (Input.WasPressed(Key.Home)) MoveCaret(0, shift);
        if (Input.WasPressed(Key.End)) MoveCaret(text.Length, shift);
        if (ReadOnly) return;
        if (Input.WasPressed(Key.Backspace)) Delete(HasSelection ? SelectionStart : Step(CaretPosition, -1), HasSelection ? SelectionEnd : CaretPosition);
        if (Input.WasPressed(Key.Delete)) Delete(HasSelection ? SelectionStart : CaretPosition, HasSelection ? SelectionEnd : Step(CaretPosition, 1));
    }

    /// <summary>Types <paramref name="typed"/> at the caret as the user would, each character offered to the check.</summary>
    public void TypeText(string typed)
    {
        Span<char> units = stackalloc char[2];
        foreach (Rune rune in typed.EnumerateRunes())
        {
            if (rune.Value < 32 || rune.Value == 0x7F) continue;
            int count = rune.EncodeToUtf16(units);
            int selected = SelectionEnd - SelectionStart;
            if (CharacterLimit > 0 && text.Length - selected + count > CharacterLimit) continue;
            if (CodePointCheck is { } check && !check(text, SelectionStart, rune)) continue;
            bool refused = false;
            for (int k = 0; k < count && !refused; k++)
            {
                char accepted = CharacterCheck?.Invoke(text, SelectionStart + k, units[k]) ?? units[k];
                if (accepted == '\0') refused = true;
                else if (count == 1) units[k] = accepted;
            }
            if (refused) continue;
            string insert = new(units[..count]);
            int at = SelectionStart;
            string next = text.Remove(at, selected).Insert(at, insert);
            SetText(next, notify: true, caretAt: at + count);
        }
    }

    private bool HasSelection => SelectionAnchor != CaretPosition;
    private int SelectionStart => Math.Min(SelectionAnchor, CaretPosition);
    private int SelectionEnd => Math.Max(SelectionAnchor, CaretPosition);

    private void Delete(int from, int to)
    {
        if (to <= from) return;
        SetText(text.Remove(from, to - from), notify: true, caretAt: from);
    }

    private void SetText(string value, bool notify, int? caretAt = null)
    {
        bool changed = value != text;
        text = value;
        CaretPosition = SelectionAnchor = Whole(Math.Clamp(caretAt ?? Math.Min(CaretPosition, text.Length), 0, text.Length));
        if (textDisplay is not null) textDisplay.Text = text;
        Changed();
        if (changed && notify) ControlEvents.Raise(ValueChanged, text);
    }

    // One code point left or right of a caret place.
    private int Step(int index, int direction)
    {
        int next = Math.Clamp(index + direction, 0, text.Length);
        return Whole(next, direction);
    }

    private int Whole(int index, int direction = -1)
    {
        if (index > 0 && index < text.Length && char.IsLowSurrogate(text[index]) && char.IsHighSurrogate(text[index - 1]))
            return direction < 0 ? index - 1 : index + 1;
        return index;
    }

    private void Changed()
    {
        blinkStart = Time.UnscaledSinceStart;
        caret?.MarkGeometryChanged();
    }

    private void AttachCaret()
    {
        if (textDisplay is null || caret.IsAlive() && caret!.Transform.Parent == textDisplay.Transform) return;
        var obj = new SceneObject("Caret");
        var rect = obj.Add<RectTransform>();
        rect.SetParent(textDisplay.Transform, false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.Pivot = textDisplay.RectTransform.Pivot;
        rect.AnchoredPosition = Vector2.Zero;
        caret = obj.Add<InputCaretGraphic>();
        caret.Input = this;
    }
}
