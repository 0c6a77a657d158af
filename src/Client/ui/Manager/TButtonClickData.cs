namespace Client.UI;

/// <summary>The parameter of every UI event: which control of which view, its parameter and place,
/// the followed avatar's yaw, and the view's data values.</summary>
public sealed class TButtonClickData
{
    public const float NoAvatarYaw = -1000;

    public string m_strBtnKey = "";
    public string m_strViewName = "";
    public object? param;
    public float pos = NoAvatarYaw;
    public ButtonClickPlace position = new();
    public object? m_dicViewData;

    /// <summary>A copy that later events of the view do not change (what the network state is handed).</summary>
    public TButtonClickData Copy() => new()
    {
        m_strBtnKey = m_strBtnKey,
        m_strViewName = m_strViewName,
        param = param,
        pos = pos,
        position = new ButtonClickPlace { x = position.x, y = position.y, z = position.z },
        m_dicViewData = m_dicViewData is Dictionary<string, object?> data ? new Dictionary<string, object?>(data, StringComparer.Ordinal) : m_dicViewData,
    };
}
