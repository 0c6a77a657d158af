using Tavra;

namespace Client.World;

/// <summary>Set by the effects subsystem: makes the shadow texture of a projector on the object clamp its
/// texture coordinates. Without one, view nodes change nothing on their objects.</summary>
public interface IProjectorTextureClamp
{
    void ClampShadowTexture(SceneObject obj);
}
