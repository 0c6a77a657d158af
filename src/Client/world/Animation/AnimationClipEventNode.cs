using Client.Script;
using Tavra;

namespace Client.World;

/// <summary>One timed event of a clip node: fired once when the node's play fraction reaches
/// <see cref="m_fRateTrigger"/>, as a direct message to the main script.</summary>
[TemplateData]
public sealed class AnimationClipEventNode
{
    public const string DefaultEventName = "main_event_ava_anima_event";

    /// <summary>The message every event posts; shared by all events.</summary>
    public static string eventName = DefaultEventName;

    public string m_strEventID = "";
    public string m_strName = "";
    public float m_fRateTrigger;
    public string m_strParamSet = "";
    [NotInTemplate] public bool m_bIsTriggered;

    public AnimationClipEventNode() { }

    public AnimationClipEventNode(string name, string eventType, float rateTrigger)
    {
        m_strName = name ?? "";
        m_strEventID = eventType ?? "";
        m_fRateTrigger = rateTrigger;
    }

    public bool IsTriggered => m_bIsTriggered;

    public static void setEventName(string name) => eventName = name ?? DefaultEventName;

    public AnimationClipEventNode clone() => new()
    {
        m_strEventID = m_strEventID,
        m_strName = m_strName,
        m_fRateTrigger = m_fRateTrigger,
        m_strParamSet = m_strParamSet,
        m_bIsTriggered = m_bIsTriggered,
    };

    /// <summary>Sends the event once: a triggered event does nothing until it is reset.</summary>
    public void CallEvent(object? entity)
    {
        if (m_bIsTriggered) return;
        CMessageTranslator.getInstance().passToMainDirect(eventName,
            new ClipEventParam { eventType = m_strEventID, param = m_strParamSet, entity = entity });
        m_bIsTriggered = true;
    }

    public void reset() => m_bIsTriggered = false;

    public string getParamSet() => m_strParamSet;
}
