using Client.Core;
using Tavra;

namespace Client.UI;

/// <summary>
/// The skill selector in the bottom-right corner: skill buttons on evenly spaced points of a circle.
/// A drag that starts near the corner turns it one step each time the finger sweeps more than
/// <see cref="deadzoom"/> degrees around the corner; the button at the selection point grows and
/// shows fully, the one before shrinks and dims, and each change reports the selected button's
/// family. With fewer buttons than points, the button at one end of the row moves round to the other
/// end whenever the selection reaches that end, so the row behaves as an endless ring.
/// </summary>
public sealed class UISkillRoll : Component
{
    public const string AxisName = "aixes";
    public const string PointName = "markP";
    public const float SmoothTime = 0.2f;

    private static UISkillRoll? g_instance;

    public int countroll = 12;
    public float distanceroll = 280;
    [TemplateField] private float _angleOffset = 105 * MathF.PI / 180;
    public Transform? rollAixes;
    public List<UISkillButton> skillButton = new();
    [NotInTemplate] public List<SceneObject>? markPoint;
    public Vector3 sourceScale = Vector3.One;
    public Vector3 selectScale = new(1.3f, 1.3f, 1.3f);
    public int deadzoom = 30;
    [NotInTemplate] public EVENT_ELEMENT? CallEvent_SelectChange;
    private bool _isActice = true;
    private bool m_isPress;
    private UISkillButton? _selected;
    private int _selectIndex;
    private int _rcount;
    private float _vel;
    private SceneObject? _g_head;
    private SceneObject? _g_end;
    private int _head_index;
    private int _end_index;
    private int _s_head_index;
    private int _s_end_index;
    public Vector3 sourcePos;
    public Vector3 targetPos;
    private Vector3 _start_pos;
    private bool _isCreate;

    public static UISkillRoll getInstance()
    {
        if (g_instance.IsAlive()) return g_instance!;
        g_instance = new SceneObject(nameof(UISkillRoll)).Add<UISkillRoll>();
        return g_instance;
    }

    public bool IsActive => _isActice;
    public bool IsPress => m_isPress;
    public UISkillButton? Selected => _selected;
    public int SelectIndex => _selectIndex;
    public int StepCount => _rcount;
    public SceneObject? Head => _g_head;
    public SceneObject? End => _g_end;
    public float AngleOffsetDegrees => _angleOffset * 180 / MathF.PI;

    /// <summary>The angle the wheel turns towards, in degrees: whole turns stay on the points whatever their count.</summary>
    public float TargetAngle => _rcount * 360f / countroll;

    protected override void Awake()
    {
        if (!rollAixes.IsAlive()) rollAixes = Transform.FindChild(AxisName);
        if (!rollAixes.IsAlive())
        {
            var axis = new SceneObject(AxisName);
            axis.Layer = Owner.Layer;
            axis.Transform.SetParent(Transform, false);
            rollAixes = axis.Transform;
        }
        _start_pos = new Vector3(Application.ScreenWidth, 0, 0);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(g_instance, this)) g_instance = null;
    }

    public void setSourceScale(Vector3 scale) => sourceScale = scale;

    public void setSelectScale(Vector3 scale) => selectScale = scale;

    public void setAngleOffset(float offset) => _angleOffset = offset * MathF.PI / 180;

    public void addSkillButton(UISkillButton? button)
    {
        if (button is not null) skillButton.Add(button);
    }

    /// <summary>Builds the circle of at least 3 points and puts the buttons on them. A wheel holds at
    /// most one button a point: more is refused and nothing changes.</summary>
    public void createSkillRoll(int _countroll)
    {
        int count = Math.Max(_countroll, 3);
        if (skillButton.Count > count)
            throw new InvalidOperationException($"UISkillRoll.createSkillRoll: {skillButton.Count} buttons do not fit on {count} points");
        countroll = count;
        markPoint = new List<SceneObject>(count);
        for (int i = 0; i < count; i++)
        {
            var point = new SceneObject(PointName) { Layer = Owner.Layer };
            point.Transform.SetParent(rollAixes, false);
            point.Transform.LocalScale = sourceScale;
            float a = _angleOffset + i * 2 * MathF.PI / count;
            point.Transform.LocalPosition = new Vector3(distanceroll * MathF.Cos(a), distanceroll * MathF.Sin(a), 0);
            markPoint.Add(point);
        }
        deadzoom = 360 / count;
        for (int i = 0; i < skillButton.Count; i++)
        {
            var t = skillButton[i].Transform;
            t.SetParent(markPoint[i].Transform, false);
            t.LocalScale = sourceScale;
            t.LocalPosition = Vector3.Zero;
            t.Rotation = Quaternion.Identity;
        }
        int n = skillButton.Count;
        if (n > 2)
        {
            _g_head = skillButton[0].Owner;
            _g_end = skillButton[n - 1].Owner;
            _selectIndex = 1;
            _end_index = _s_end_index = n - 1;
            _head_index = _s_head_index = 0;
        }
        else
        {
            _g_head = _g_end = null;
            _selectIndex = 0;
        }
        _isCreate = true;
    }

    /// <summary>Selects the button at the selection index and reports it; a wheel without buttons is refused.</summary>
    public void skillStart()
    {
        if (skillButton.Count == 0) throw new InvalidOperationException("UISkillRoll.skillStart: the wheel has no buttons");
        Select(null);
    }

    /// <summary>Turns the wheel <paramref name="index"/> steps the adding way, each step on its own, after
    /// taking whole rounds of the buttons off (so at most one round is turned).</summary>
    public void setRollPos(int index)
    {
        int n = skillButton.Count;
        if (n == 0 || index <= 0) return;
        while (index > n) index -= n;
        for (int i = 0; i < index; i++) Step(true);
    }

    protected override void OnFrame()
    {
        if (!_isCreate) return;
        if (_isActice) Gesture();
        if (rollAixes.IsAlive())
        {
            var euler = rollAixes!.LocalEulerAngles;
            float z = MathUtil.SmoothDampAngle(euler.Z, TargetAngle, ref _vel, SmoothTime, Time.Delta);
            rollAixes.LocalEulerAngles = new Vector3(0, 0, z);
        }
        foreach (var button in skillButton)
            if (button.IsAlive()) button.Transform.Rotation = Quaternion.Identity;
    }

    private void Gesture()
    {
        if (!InputMotion.TouchInput(true))
        {
            m_isPress = false;
            return;
        }
        int width = Application.ScreenWidth;
        var touch = InputMotion.TouchPosition0;
        if (!m_isPress)
        {
            _start_pos = new Vector3(width, 0, 0);
            if (Vector3.Distance(touch, _start_pos) < width / 4)
            {
                sourcePos = touch;
                m_isPress = true;
            }
        }
        if (!m_isPress || touch.X <= width / 2) return;
        targetPos = touch;
        float angle = Vector3.Angle(sourcePos - _start_pos, targetPos - _start_pos);
        if (angle <= deadzoom) return;
        Step(sourcePos.Y - targetPos.Y > 0);
        sourcePos = targetPos;
    }

    // One step of the wheel, then the new selection shown and reported.
    internal void Step(bool adding)
    {
        int n = skillButton.Count;
        if (n == 0) return;
        var previous = _selected;
        if (adding)
        {
            _rcount++;
            _selectIndex = (_selectIndex - 1 + n) % n;
            if (_g_head is not null && _selectIndex == _s_head_index) WrapEndToHead();
        }
        else
        {
            _rcount--;
            _selectIndex = (_selectIndex + 1) % n;
            if (_g_end is not null && _selectIndex == _s_end_index) WrapHeadToEnd();
        }
        Select(previous);
    }

    // The selection reached the head: the end button moves to the point before the head and becomes the head.
    private void WrapEndToHead()
    {
        int n = skillButton.Count;
        _head_index = (_head_index - 1 + countroll) % countroll;
        _s_head_index = _s_end_index;
        PutOnPoint(skillButton[_s_head_index], _head_index);
        _g_head = skillButton[_s_head_index].Owner;
        _s_end_index = (_s_end_index - 1 + n) % n;
        _end_index = (_end_index - 1 + countroll) % countroll;
        _g_end = skillButton[_s_end_index].Owner;
    }

    // The selection reached the end: the head button moves to the point after the end and becomes the end.
    private void WrapHeadToEnd()
    {
        int n = skillButton.Count;
        _end_index = (_end_index + 1) % countroll;
        _s_end_index = _s_head_index;
        PutOnPoint(skillButton[_s_end_index], _end_index);
        _g_end = skillButton[_s_end_index].Owner;
        _s_head_index = (_s_head_index + 1) % n;
        _head_index = (_head_index + 1) % countroll;
        _g_head = skillButton[_s_head_index].Owner;
    }

    private void PutOnPoint(UISkillButton button, int point)
    {
        if (markPoint is null) return;
        button.Transform.SetParent(markPoint[point].Transform, false);
        button.Transform.LocalPosition = Vector3.Zero;
    }

    private void Select(UISkillButton? previous)
    {
        if (previous.IsAlive()) Play(previous!, 0.5f, sourceScale);
        _selected = skillButton[_selectIndex];
        Play(_selected, 1, selectScale);
        CallEvent_SelectChange?.Invoke(_selected.family);
    }

    private static void Play(UISkillButton button, float alpha, Vector3 scale)
    {
        if (button.talpha.IsAlive())
        {
            button.talpha!.To = alpha;
            button.talpha.ResetToBeginning();
            button.talpha.PlayForward();
        }
        if (button.tscale.IsAlive())
        {
            button.tscale!.To = scale;
            button.tscale.ResetToBeginning();
            button.tscale.PlayForward();
        }
    }
}
