namespace Tavra;

/// <summary>What an asset of a bundle is, and so what loading it gives.</summary>
public enum AssetKind
{
    /// <summary>A PNG or JPEG image: a <see cref="Texture2D"/>.</summary>
    Texture,

    /// <summary>A texture with named sprite rectangles: a <see cref="SpriteAtlas"/>.</summary>
    Atlas,

    /// <summary>A font file or a bitmap font's glyph table.</summary>
    Font,

    /// <summary>An object tree: a template object, copied with <see cref="ObjectCopier"/>.</summary>
    Template,

    /// <summary>A shader name and named properties.</summary>
    Material,

    /// <summary>The size and format of a texture cameras draw into.</summary>
    RenderTexture,

    /// <summary>A WAV or Ogg sound: an <see cref="AudioClip"/>.</summary>
    Audio,

    /// <summary>A binary glTF model (".glb"): a template object (nodes, renderers, a clip-list player with its clips).</summary>
    Model,

    /// <summary>An animation clip (".anim.json"): a <see cref="PoseClip"/>.</summary>
    Animation,

    /// <summary>A scene's object trees, loaded through <see cref="Scenes.Load(string, SceneLoadMode)"/>.</summary>
    Scene,

    /// <summary>Text and bytes: a <see cref="TextAsset"/>.</summary>
    Text,
}

/// <summary>The names kinds have in manifests.</summary>
public static class AssetKinds
{
    private static readonly (AssetKind Kind, string Name)[] Names =
    [
        (AssetKind.Texture, "texture"), (AssetKind.Atlas, "atlas"), (AssetKind.Font, "font"), (AssetKind.Template, "template"),
        (AssetKind.Material, "material"), (AssetKind.RenderTexture, "render-texture"), (AssetKind.Audio, "audio"),
        (AssetKind.Model, "model"), (AssetKind.Animation, "animation"), (AssetKind.Scene, "scene"), (AssetKind.Text, "text"),
    ];

    public static string NameOf(AssetKind kind) => Array.Find(Names, n => n.Kind == kind).Name ?? kind.ToString();

    public static bool TryParse(string? name, out AssetKind kind)
    {
        foreach (var (k, n) in Names)
        {
            if (n != name) continue;
            kind = k;
            return true;
        }
        kind = default;
        return false;
    }
}
