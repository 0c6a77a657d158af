using Client.Resources;
using Tavra;

namespace Client.UI;

/// <summary>
/// A logo on a horizontal time axis <see cref="weightBoard"/> units long: it slides to a value from 0
/// to 1 in unscaled time, optionally hopping on the way, and keeps some of its child sprites by name.
/// </summary>
public sealed class UITimeAxisLogo : Component
{
    /// <summary>The toolkit sprite's class, the kind <see cref="addSprite(string)"/> looks for.</summary>
    public const string SpriteTypeName = "WidgetSprite";

    [NotInTemplate] public ObjectList spriteList = new();
    public int weightBoard = 100;
    public float boundHeight = 50;
    public float m_sourceHeight;
    public float m_currentHeight;
    public bool m_isBound;
    public float m_currentValue;
    public float m_sourceValue;
    public float m_targetToValue;
    public float m_duration;
    public float m_buf_duration;
    public bool m_isReach;
    public bool m_isActive = true;

    public Component? addSprite(string name) => addSprite(name, SpriteTypeName);

    /// <summary>Registers the descendant's component of that type (or a type derived from it) under the
    /// object's name; null when there is none.</summary>
    public Component? addSprite(string name, string type)
    {
        var child = Transform.FindChild(name);
        if (child is null) return null;
        foreach (var component in child.Owner.GetAll<Component>())
        {
            if (!IsOfType(component.GetType(), type)) continue;
            spriteList.add(component.Name, component);
            return component;
        }
        return null;
    }

    private static bool IsOfType(Type? t, string name)
    {
        for (; t is not null; t = t.BaseType)
            if (t.Name == name) return true;
        return false;
    }

    public EngineObject? getSprite(string name) => spriteList.get(name);

    public void setActive(bool active) => m_isActive = active;

    public void setGOActive(bool active) => Owner.Active = active;

    public float getValue() => m_currentValue;

    public void setValue(float value) => m_currentValue = value;

    public void setSourceHeight(float height) => m_sourceHeight = height;

    public void setBoundHeight(float height) => boundHeight = height;

    public void setToValue(float value) => setToValue(value, 1);

    public void setToValue(float value, float duration)
    {
        if (duration != 0)
        {
            m_currentValue = Math.Clamp(m_currentValue, 0, 1);
            m_sourceValue = m_currentValue;
            m_targetToValue = value;
            m_duration = duration;
            m_buf_duration = 0;
            m_isReach = false;
            return;
        }
        m_currentValue = m_sourceValue = m_targetToValue = Math.Clamp(value, 0, 1);
        Transform.LocalPosition = new Vector3(m_currentValue * weightBoard, m_sourceHeight, 0);
        m_duration = m_buf_duration = 0;
        m_isReach = true;
    }

    public void boundToValue(float target) => boundToValue(target, 1);

    public void boundToValue(float target, float duration)
    {
        m_targetToValue = Math.Clamp(target, 0, 1);
        m_duration = duration;
        m_buf_duration = 0;
        m_isReach = false;
        m_isBound = true;
        m_sourceValue = m_currentValue;
    }

    protected override void OnFrame()
    {
        if (!m_isActive) return;
        if (!m_isReach)
        {
            m_buf_duration += Time.UnscaledDelta;
            if (m_buf_duration > m_duration)
            {
                m_currentHeight = 0;
                m_buf_duration = 0;
                m_currentValue = m_sourceValue = m_targetToValue;
                m_isReach = true;
                m_isBound = false;
            }
            else
            {
                float t = m_buf_duration / m_duration;
                if (m_isBound) m_currentHeight = MathF.Sin(MathUtil.Lerp(0, MathF.PI, t)) * boundHeight;
                m_currentValue = MathUtil.LerpUnclamped(m_sourceValue, m_targetToValue, t);
            }
        }
        m_currentValue = Math.Clamp(m_currentValue, 0, 1);
        Transform.LocalPosition = new Vector3(m_currentValue * weightBoard, m_sourceHeight + m_currentHeight, 0);
    }
}
