namespace Tavra;

/// <summary>
/// Builds a read model into a template object on the main thread: a root named after the asset, the
/// model's nodes as child objects, a <see cref="SkinnedRenderer"/> on each node with a skinned mesh and a
/// skin, a <see cref="MeshRenderer"/> on each node with a plain mesh, one material a model material (on
/// the model's shader, base colour to <see cref="Material.Color"/>, texture to
/// <see cref="Material.MainTexture"/>), and the clips on a <see cref="ClipListPlayer"/> at the root.
/// Copies of the template share the meshes, materials and clips.
/// </summary>
internal static class ModelBuilder
{
    public static SceneObject Build(ModelData data)
    {
        foreach (var warning in data.Warnings) EngineLog.Warning($"model {data.Name}: {warning}");
        var parent = TemplateHolder.Transform;
        return Scenes.MakeIn(Scenes.Templates, () => Make(data, parent));
    }

    private static SceneObject Make(ModelData data, Transform parent)
    {
        var root = new SceneObject(data.Name, active: false);
        root.Transform.SetParent(parent, keepWorldPlacement: false);
        var objects = new SceneObject[data.Nodes.Length];
        void MakeNode(int index, Transform under)
        {
            var node = data.Nodes[index];
            var obj = new SceneObject(node.Name);
            obj.Transform.SetParent(under, keepWorldPlacement: false);
            obj.Transform.LocalPosition = node.Translation;
            obj.Transform.LocalRotation = node.Rotation;
            obj.Transform.LocalScale = node.Scale;
            objects[index] = obj;
            foreach (int child in node.Children) MakeNode(child, obj.Transform);
        }
        foreach (int r in data.Roots) MakeNode(r, root.Transform);

        var materials = data.Materials.Select(m => MakeMaterial(m, data.Shader)).ToArray();
        Material? fallback = null;
        Material MaterialOf(int index) => index >= 0 ? materials[index] : fallback ??= new Material(data.Shader, data.Name + " default");

        for (int i = 0; i < data.Nodes.Length; i++)
        {
            var node = data.Nodes[i];
            if (node.Mesh < 0) continue;
            var mesh = data.Meshes[node.Mesh];
            var shared = mesh.Materials.Length == 0 ? [MaterialOf(-1)] : mesh.Materials.Select(MaterialOf).ToArray();
            if (node.Skin >= 0 && mesh.Mesh.HasSkin)
            {
                var skin = data.Skins[node.Skin];
                var renderer = objects[i].Add<SkinnedRenderer>();
                renderer.SharedMesh = mesh.Mesh;
                renderer.Joints = skin.Joints.Select(j => (Transform?)objects[j].Transform).ToArray();
                renderer.BindPoses = skin.InverseBinds;
                renderer.RootJoint = objects[skin.Skeleton].Transform;
                renderer.LocalBounds = mesh.Mesh.Bounds;
                renderer.SharedMaterials = shared;
            }
            else
            {
                var renderer = objects[i].Add<MeshRenderer>();
                renderer.Mesh = mesh.Mesh;
                renderer.SharedMaterials = shared;
            }
        }
        var player = root.Add<ClipListPlayer>();
        player.Clips = data.Clips;
        if (data.Clips.Length > 0) player.DefaultClip = data.Clips[0].Name;
        root.Active = true;
        return root;
    }

    private static Material MakeMaterial(ModelMaterial m, string shader)
    {
        var material = new Material(shader, m.Name) { Color = m.BaseColor };
        if (m.Texture is not null) material.MainTexture = m.Texture;
        if (m.DoubleSided) material.Cull = CullMode.Off;
        return material;
    }
}
