using Client.Core;
using Tavra;

namespace Client.Cutscene;

/// <summary>
/// A track: plays one object of a record. A plain object that the object manager and the cut-scene
/// call (never the engine): key frames by frame number, the engine frame's time for running changes.
/// </summary>
public abstract class CgBaseCtrl
{
    public CgBaseInfo info = new();
    protected float m_timeScale = 1f;
    /// <summary>Scaled seconds since the track's last key frame.</summary>
    public float m_passKeyFrameTime;

    public float timeScale
    {
        get => m_timeScale;
        set
        {
            m_timeScale = value;
            TimeScaleChange();
        }
    }

    /// <summary>Applies the track's key frame of that number, if it has one.</summary>
    public abstract void HandleFrame(int frame);

    /// <summary>Ends every running change; called before a key frame is applied.</summary>
    public virtual void ResetFrame()
    {
    }

    /// <summary>Indexes the key frames.</summary>
    public virtual void Init() => ConvertFramesToDic();

    public virtual void Start()
    {
    }

    public virtual void Stop()
    {
    }

    /// <summary>Destroys what the track made.</summary>
    public virtual void End()
    {
    }

    /// <summary>Advances the running changes by the engine frame's time in seconds.</summary>
    public virtual void Update(float delta)
    {
    }

    public virtual void ConvertFramesToDic()
    {
    }

    public virtual void TimeScaleChange()
    {
    }

    /// <summary>
    /// The key frames of the track's class by frame number. A second key frame of one number is
    /// dropped with a warning: the first one read stays.
    /// </summary>
    protected Dictionary<int, T> IndexFrames<T>() where T : FrameBaseInfo
    {
        var dic = new Dictionary<int, T>();
        foreach (var frame in info.frames)
        {
            if (frame is not T typed) continue;
            if (!dic.TryAdd(typed.idx, typed))
                EngineLog.Warning("cut-scene object " + info.id + " has a second key frame at frame " + typed.idx + "; it is dropped");
        }
        return dic;
    }

    /// <summary>
    /// The vector of a hundredths text; false for an empty text (not given) and for a text that is no
    /// vector, which is logged and counts as not given.
    /// </summary>
    protected bool TryVector(string text, string key, out Vector3 vector)
    {
        vector = default;
        if (string.IsNullOrEmpty(text)) return false;
        try
        {
            vector = CgUtil.StringToVec3(text);
            return true;
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            DebugConsole.LogError("cut-scene object " + info.id + ": \"" + key + "\" is not a vector (" + e.Message + "); it is left out");
            return false;
        }
    }
}
