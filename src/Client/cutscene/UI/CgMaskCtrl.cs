namespace Client.Cutscene;

/// <summary>
/// The mask track: the screen is black from the start of the cut-scene; a key frame with a
/// "black_duration" holds (or fades back to) black for that long, then the black fades away.
/// </summary>
public sealed class CgMaskCtrl : CgBaseCtrl
{
    public Dictionary<int, CgMaskInfo> dic = new();
    public bool m_isBlack;
    public float m_blackDuration;
    public float m_blackPercent;

    public override void ConvertFramesToDic() => dic = IndexFrames<CgMaskInfo>();

    /// <summary>A masked record starts black at once.</summary>
    public override void Start() => CgScreenMask.getInstance()?.Black();

    public override void ResetFrame()
    {
        m_passKeyFrameTime = 0;
        m_isBlack = false;
    }

    public override void HandleFrame(int frame)
    {
        if (!dic.TryGetValue(frame, out var key)) return;
        ResetFrame();
        // Zero means no change; a negative length would hold the black for ever.
        if (!(key.black_duration > 0)) return;
        m_isBlack = true;
        CgScreenMask.getInstance()?.Active(true);
        m_blackDuration = key.black_duration;
    }

    public override void Update(float delta)
    {
        if (!m_isBlack) return;
        m_passKeyFrameTime += timeScale * delta;
        m_blackPercent = m_passKeyFrameTime / m_blackDuration;
        if (m_blackPercent > 1f)
        {
            m_isBlack = false;
            m_blackPercent = 1f;
            CgScreenMask.getInstance()?.Active(false);
        }
    }
}
