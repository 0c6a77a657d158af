/*
 * Supplies the text target and event delivery for the timing logic inherited from CTimeTextBase.
 * The base reaches this class through five overrides: two report or find the label, one writes to
 * it, and two send events. Scripts configure the inherited fields through the properties, and
 * visibility is handled separately through scale and the owner's active flag.
 */
using Client.Script;
using Tavra;

namespace Client.UI;

/// <summary>
/// A count-down, count-up or clock written into the <see cref="CText"/> on its object (or the one set in
/// <c>_text</c>). The end event and the periodic event go to the network state, and only with a name.
/// </summary>
public sealed class CCountDown : CTimeTextBase, IUpdateControl, IScale
{
    [TemplateField] private CText? _text;
    [TemplateField] private string _strRefreshEvent = "";
    [TemplateField] private string _strClassName = "";
    [TemplateField] private Vector3 _vec3OriginScale = Vector3.One;

    public string refreshEvent { get => _strRefreshEvent; set => _strRefreshEvent = value ?? ""; }
    public string className { get => _strClassName; set => _strClassName = value ?? ""; }
    [NotInTemplate] public Vector3 Vec3OriginScale { get => _vec3OriginScale; set => _vec3OriginScale = value; }

    public string StrFormat { get => _strFormat; set => _strFormat = value ?? ""; }
    public bool BlSystemTime { get => _blSystemTime; set => _blSystemTime = value; }
    /// <summary>
    /// Null is stored as an empty string, which the Length checks in SendEnd and SendPeriodic rely
    /// on.
    /// </summary>
    public string StrCallBackEvent { get => _strCallBackEvent; set => _strCallBackEvent = value ?? ""; }
    public bool BlUseTimeClick { get => _blUseTimeClick; set => _blUseTimeClick = value; }
    public int IntTimeClickRate { get => _intTimeClickRate; set => SetClickRate(value); }
    public bool BlIsAddTime { get => _blIsAddTime; set => _blIsAddTime = value; }
    public bool BlTotalSeconds { get => _blTotalSeconds; set => _blTotalSeconds = value; }

    [NotInTemplate]
    public CText? Text { get => _text; set => _text = value; }

    protected override bool HasTarget => _text.IsAlive();

    protected override bool EnsureTarget()
    {
        // A live assigned label is kept; a missing or destroyed one is replaced by the CText on
        // this object, and false means neither exists.
        if (!_text.IsAlive()) _text = Get<CText>();
        return _text.IsAlive();
    }

    /// <summary>
    /// Needs a live _text, so EnsureTarget or HasTarget must have returned true first.
    /// </summary>
    protected override void WriteText(string text) => _text!.text = text;

    protected override void SendEnd()
    {
        if (_strCallBackEvent.Length > 0) CMessageTranslator.getInstance().passToNet(_strCallBackEvent, 0);
    }

    protected override void SendPeriodic(int value)
    {
        // Shares its event name with SendEnd, which passes 0, so receivers can distinguish the two
        // only by value.
        if (_strCallBackEvent.Length > 0) CMessageTranslator.getInstance().passToNet(_strCallBackEvent, value);
    }

    public void SetScale(bool active) => CUITool.SetScale(active, Transform, Vec3OriginScale);

    public void HandleChangeScale() => Transform.LocalScale = Vec3OriginScale;

    public void SetActive(bool active)
    {
        // Hiding leaves the owner active and changes only the scale; SetGameObjectActive switches
        // the object itself.
        if (active && !Owner.Active) Owner.Active = true;
        SetScale(active);
    }

    public void SetGameObjectActive(bool active) => Owner.Active = active;
}
