using System.Runtime.CompilerServices;

namespace Client.World;

/// <summary>Puts the world's content into the engine when the client loads: the avatars' shaders, and the
/// stand-by avatar ("default_ava": an avatar whose model is a grey capsule), which replaces an avatar
/// resource that cannot be loaded.</summary>
public static class WorldModules
{
    public const string DefaultAvatarTemplate = """
        { "version": 1, "roots": [ { "name": "default_ava",
          "components": [ { "type": "CAvatar", "values": {
            "m_avatarCapsule": { "center": [0, 0.9, 0], "radius": 0.35, "height": 1.8, "boundRadius": 0.4 } } } ],
          "children": [ { "name": "avatar",
            "children": [ { "name": "capsule", "transform": { "position": [0, 0.9, 0], "scale": [0.7, 0.9, 0.7] },
              "components": [ { "type": "MeshRenderer", "values": { "Mesh": { "$builtin": "mesh/capsule" },
                "SharedMaterial": { "$builtin": "mat/default_ava_grey" } } } ] } ] } ] } ] }
        """;

    public static void Register()
    {
        CharacterShaders.Register();
        Tavra.BuiltinResources.Add("mat/default_ava_grey", () => new Tavra.Material(Tavra.BuiltinShaders.Diffuse, "default_ava_grey")
        {
            Color = new Tavra.Color(0.6f, 0.6f, 0.62f),
        });
        Tavra.BuiltinResources.AddTemplate("default_ava", DefaultAvatarTemplate);
        WorldDemo.AddPart(CutsceneDemo.Part);
    }

#pragma warning disable CA2255 // the client is the application here, not a library of others
    [ModuleInitializer]
    internal static void RegisterOnLoad() => Register();
#pragma warning restore CA2255
}
