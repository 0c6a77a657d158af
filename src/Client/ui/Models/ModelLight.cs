using Client.World;
using Tavra;

namespace Client.UI;

/// <summary>Pushes a light position into the materials of the avatar under a held model.</summary>
internal static class ModelLight
{
    public static void Push(SceneObject? model, Vector3 light, string key)
    {
        if (!model.IsAlive() || model!.GetInChildren<CAvatar>(true) is not { } avatar) return;
        if (avatar.avatarRender?.render is not { } renderers) return;
        var value = new Vector4(light.X, light.Y, light.Z, 0f);
        foreach (var renderer in renderers)
            if (renderer.IsAlive()) renderer.Material.SetVector(key, value);
    }
}
