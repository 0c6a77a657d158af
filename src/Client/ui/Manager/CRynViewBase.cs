using Client.Core;
using Client.Script;
using Tavra;
using Tavra.Canvas;

namespace Client.UI;

/// <summary>
/// The root component of a view: its data values, handed to the scripts with every event of the
/// view; its base depth and sorting order, carried down to its refresh root; and the composing of
/// each event of its controls into the view's click record.
/// </summary>
public class CRynViewBase : Component, ICViewBase
{
    private Dictionary<string, object?> m_dicDataDic = new(StringComparer.Ordinal);
    private Dictionary<string, object?> m_dicChild = new(StringComparer.Ordinal);
    public string m_strFileName = "";
    public CRefreshView? cRefreshView;
    public int baseDepth;
    /// <summary>Input fields whose texts seed the data values; emptied and dropped once seeded.</summary>
    public List<CanvasTextInput>? lstInput;
    public int _intSortingOrder;
    public bool BlDestroy = true;
    public bool BlCloseMainCamera;
    private readonly TButtonClickData _btnClickData = new();
    private readonly ButtonClickPlace _place = new();
    [NotInTemplate] public Camera? uiCamera;

    public Dictionary<string, object?> dataDic => m_dicDataDic;

    public int BaseDepth
    {
        get => baseDepth;
        set => baseDepth = value;
    }

    public int IntSortingOrder
    {
        get => _intSortingOrder + Transform.SiblingIndex;
        set => _intSortingOrder = value;
    }

    protected override void Awake()
    {
        base.Awake();
        if (Application.IsPlaying) init();
        uiCamera = CRoot._root.IsAlive() ? CRoot._root!.TavraGUICamera : null;
    }

    public void init() => initUIInput();

    /// <summary>Seeds the data values with the texts of the listed inputs (a key that has a value keeps
    /// it), once: the list is dropped; inputs added later are seeded by the next <see cref="init"/>.</summary>
    public void initUIInput()
    {
        var inputs = lstInput;
        if (inputs is null) return;
        foreach (var input in inputs)
        {
            if (!input.IsAlive() || input is not IUpdateControl control) continue;
            m_dicDataDic.TryAdd(control.refreshEvent, input.Text);
        }
        inputs.Clear();
        lstInput = null;
    }

    public void AddUIInput(CanvasTextInput? input)
    {
        if (input is null) return;
        (lstInput ??= new List<CanvasTextInput>()).Add(input);
    }

    /// <summary>An input's text changed: its value in the data values follows.</summary>
    public void UpdateInputData(CanvasTextInput? updateTarget)
    {
        if (updateTarget is IUpdateControl control) userControlValue(control.refreshEvent, updateTarget.Text);
    }

    public void userControlValue(string strKey, object? objValue)
    {
        if (m_dicDataDic.ContainsKey(strKey)) m_dicDataDic[strKey] = objValue;
    }

    public void updateUIInputByUser(IUpdateControl? updateTarget, object? objValue)
    {
        if (updateTarget is not null && objValue is not null) userControlValue(updateTarget.refreshEvent, objValue);
    }

    /// <summary>Adds a script property with its target object; a key already a property only takes the new value.
    /// A key of the data values that is no property (an input's) is refused.</summary>
    public void createOneProperty(string strKey, object? objValue, object? objTarget)
    {
        if (m_dicChild.ContainsKey(strKey))
        {
            m_dicDataDic[strKey] = objValue;
            return;
        }
        m_dicDataDic.Add(strKey, objValue);
        m_dicChild.Add(strKey, objTarget);
    }

    public void delOneProperty(string strKey)
    {
        if (!m_dicChild.Remove(strKey)) return;
        m_dicDataDic.Remove(strKey);
    }

    public void updatePanelDepth(int newBaseDepth)
    {
        if (newBaseDepth == baseDepth) return;
        baseDepth = newBaseDepth;
        cRefreshView?.updatePanelDepth(newBaseDepth);
    }

    public void Release(bool blRealRelease) => cRefreshView?.Release(blRealRelease);

    /// <summary>Fills the view's click record for one event and hands it to the message bus.</summary>
    public virtual void sendEvent(string strEventID, Transform? transformTar, object? param, int pos, string sendType, int eventType)
    {
        var data = _btnClickData;
        data.m_dicViewData = m_dicDataDic;
        _place.x = _place.y = _place.z = 0;
        if (transformTar.IsAlive())
        {
            data.m_strBtnKey = transformTar!.Owner.Name;
            if (uiCamera.IsAlive())
            {
                var point = uiCamera!.WorldToViewport(transformTar.Position);
                (_place.x, _place.y, _place.z) = (point.X, point.Y, point.Z);
            }
        }
        else data.m_strBtnKey = "";
        data.position = _place;
        data.m_strViewName = Owner.Name;
        var model = UIServices.FollowedAvatarModel?.Invoke();
        data.pos = model.IsAlive() ? model!.LocalEulerAngles.Y : TButtonClickData.NoAvatarYaw;
        data.param = param;
        CMessageTranslator.getInstance().sendUIEvent(strEventID, data, sendType, eventType);
    }

    protected override void OnDestroyed()
    {
        m_dicDataDic.Clear();
        m_dicChild.Clear();
        lstInput?.Clear();
        lstInput = null;
        cRefreshView = null;
        base.OnDestroyed();
    }
}
