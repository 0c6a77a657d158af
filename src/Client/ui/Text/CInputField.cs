using System.Text;
using Client.Script;
using Tavra;
using Tavra.Canvas;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>
/// The game's text entry box on the canvas: characters of a refused list and characters past a limit of
/// UTF-8 bytes are not taken, each judged as a whole code point (a character outside the basic plane is
/// its four bytes, not two halves); the view hears of every change and of selection, and keeps its copy of
/// the typed text. A text set by the scripts (<see cref="StrValue"/>) is taken as it is.
/// </summary>
public sealed class CInputField : CanvasTextInput, IUIEvent, IUpdateControl, IScale
{
    public string StrOnValueChangedEvent = "";
    public string StrOnSelectEvent = "";
    public int IntByteLimit;
    public string StrSpecialCharacters = "";
    private bool _blSelected;
    private bool _blIsAddListener;
    [TemplateField] private string _strRefreshEvent = "";
    [TemplateField] private string _strClassName = "";
    [TemplateField] private Vector3 _vec3OriginScale = Vector3.One;
    private IWidgetEventRoot? _baseRefresh;

    public string refreshEvent { get => _strRefreshEvent; set => _strRefreshEvent = value ?? ""; }
    public string className { get => _strClassName; set => _strClassName = value ?? ""; }
    [NotInTemplate] public Vector3 Vec3OriginScale { get => _vec3OriginScale; set => _vec3OriginScale = value; }

    /// <summary>The text; set by the scripts, it bypasses the refused list and the byte limit.</summary>
    [NotInTemplate]
    public string StrValue
    {
        get => Text;
        set
        {
            Text = value ?? "";
            // Before the first run the field's own notice is not connected yet.
            if (!_blIsAddListener) OnValueChanged(Text);
        }
    }

    /// <summary>Setting it (either way) starts typing in the box.</summary>
    [NotInTemplate]
    public bool BlSelected
    {
        get => _blSelected;
        set
        {
            _blSelected = value;
            Activate();
        }
    }

    protected override void Start()
    {
        base.Start();
        if (!_blIsAddListener)
        {
            ValueChanged += OnValueChanged;
            _blIsAddListener = true;
        }
        CodePointCheck = Accepts;
    }

    public override void OnSelected(PointerInfo pointer)
    {
        base.OnSelected(pointer);
        OnSelect(pointer);
    }

    /// <summary>The box was selected: the select event goes to the view.</summary>
    public void OnSelect(PointerInfo? pointer) => Send(StrOnSelectEvent);

    private void OnValueChanged(string value)
    {
        Send(StrOnValueChangedEvent);
        if (_baseRefresh is CBaseRefresh { viewBase: { } view } && view.IsAlive()) view.UpdateInputData(this);
    }

    private void Send(string eventName)
    {
        if (_baseRefresh is null || string.IsNullOrEmpty(eventName)) return;
        _baseRefresh.SendEvent(eventName, Transform, Text, 0, "NET", 0);
    }

    /// <summary>Whether the character may join <paramref name="current"/>: not one of the refused list
    /// (the first character of each comma-separated item), and within the byte limit with the whole text.</summary>
    public bool Accepts(string current, int index, Rune added)
    {
        foreach (var item in StrSpecialCharacters.AsSpan().Split(','))
        {
            ReadOnlySpan<char> refused = StrSpecialCharacters.AsSpan(item);
            if (refused.Length == 0) continue;
            if (Rune.DecodeFromUtf16(refused, out Rune first, out _) == System.Buffers.OperationStatus.Done && first == added) return false;
        }
        if (IntByteLimit == 0) return true;
        return Encoding.UTF8.GetByteCount(current ?? "") + added.Utf8SequenceLength <= IntByteLimit;
    }

    public void setBaseRefresh(IWidgetEventRoot? baseRefresh) => _baseRefresh = baseRefresh;

    public void recoverObject() => _baseRefresh = null;

    public void SetScale(bool active) => CUITool.SetScale(active, Transform, Vec3OriginScale);

    public void HandleChangeScale() => Transform.LocalScale = Vec3OriginScale;

    public void SetActive(bool active)
    {
        if (active && !Owner.Active) Owner.Active = true;
        SetScale(active);
    }

    public void SetGameObjectActive(bool active) => Owner.Active = active;
}
