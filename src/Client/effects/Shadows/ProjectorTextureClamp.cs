using Client.World;
using Tavra;

namespace Client.Effects;

/// <summary>Makes the shadow texture of the projection settings on an object clamp its coordinates.</summary>
public sealed class ProjectorTextureClamp : IProjectorTextureClamp
{
    public void ClampShadowTexture(SceneObject obj)
    {
        if (obj.Get<ProjectionSettings>()?.Material?.GetTexture(CShadowManager.ShadowTextureProperty) is { } texture)
            texture.WrapMode = TextureWrapMode.Clamp;
    }
}
