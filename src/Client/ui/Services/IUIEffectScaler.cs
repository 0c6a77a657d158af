using Tavra;

namespace Client.UI;

/// <summary>Set by the effects subsystem: scales every particle system under a target by new size over
/// reference size and plays it. Without one, the UI's model holders scale nothing.</summary>
public interface IUIEffectScaler
{
    void SetEffectScale(SceneObject target, float referenceSize, float newSize);
}
