using Client.Core;
using Client.Script;
using Tavra;

namespace Client.UI;

/// <summary>
/// Plays a named clip of the first clip player in its object or children, and calls back once the
/// clip's length has passed in unscaled time. A missing clip, or no player at all, is logged and
/// answered with an immediate callback.
/// </summary>
public sealed class UIAnimation : Component, IUpdateControl
{
    public string t_refreshEvent = "";
    public SceneObject? efx_point;
    private IClipPlayer? anima;
    private float m_current_time;
    private float m_clip_length;
    private string m_clipName = "";
    private bool m_isPlay;
    private EVENT_ELEMENT? callback;
    public string m_className = "";

    public string refreshEvent { get => t_refreshEvent; set => t_refreshEvent = value ?? ""; }
    public string className { get => m_className; set => m_className = value ?? ""; }

    public bool isPlay => m_isPlay;
    public string clipName => m_clipName;
    public IClipPlayer? Player => anima;

    protected override void Awake() => anima = Owner.GetInChildren<IClipPlayer>();

    protected override void Start()
    {
        if (!efx_point.IsAlive()) efx_point = Owner;
    }

    public void play(string clipName) => play(clipName, null);

    public void play(string clipName, EVENT_ELEMENT? ecall)
    {
        if (anima is null || anima is Component c && !c.IsAlive()) anima = Owner.GetInChildren<IClipPlayer>();
        if (anima is null || !anima.HasClip(clipName))
        {
            DebugConsole.LogWarn("UIAnimation can not find clip :" + clipName, 3);
            ecall?.Invoke(null);
            return;
        }
        m_clip_length = anima.GetClipLength(clipName);
        m_clipName = clipName;
        anima.Play(clipName);
        callback = ecall;
        m_current_time = 0;
        m_isPlay = true;
    }

    protected override void OnFrame()
    {
        if (!m_isPlay) return;
        m_current_time += Time.UnscaledDelta;
        if (m_current_time <= m_clip_length || callback is null) return;
        var call = callback;
        callback = null;
        call(null);
    }
}
