using Client.Core;
using Tavra;

namespace Client.Effects;

/// <summary>A name some effect assets carry; it does nothing.</summary>
public sealed class MatrialTweener : Component
{
    /// <summary>A tween record declared with the component; nothing fills or reads it.</summary>
    public sealed class NodeTween
    {
        public Material? m_mat;
        public float duration;
        public float source_value;
        public float target_value;
        public Color source_color;
        public Color target_color;
        public float buf_time;
        public bool isOver;
        public EVENT_ELEMENT? callBack;
    }
}
