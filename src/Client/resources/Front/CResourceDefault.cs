using Client.Core;
using Tavra;

namespace Client.Resources;

/// <summary>
/// Makes a stand-by object when a named avatar, effect or object cannot be loaded, so the caller
/// always has something to show: a copy of the built-in "default_ava", "default_efx" or
/// "default_obj", named after the asked name, active, under the root object.
/// </summary>
public sealed class CResourceDefault : Component
{
    public const string DefaultAvatar = "default_ava";
    public const string DefaultEffect = "default_efx";
    public const string DefaultObject = "default_obj";

    public static CResourceDefault? g_instance;

    public static CResourceDefault getInstance()
    {
        if (g_instance.IsAlive()) return g_instance!;
        var owner = new SceneObject(nameof(CResourceDefault));
        CRoot.AddChild(owner);
        g_instance = owner.Add<CResourceDefault>();
        return g_instance;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(g_instance, this)) g_instance = null;
    }

    /// <summary>By the name's tag: "ava" an avatar, "efx" an effect, no tag an object, any other tag nothing.</summary>
    public SceneObject? createDefault(string? strName)
    {
        if (string.IsNullOrEmpty(strName)) return null;
        int underscore = strName.IndexOf('_');
        if (underscore < 0) return createObject(strName);
        return strName.Substring(0, underscore) switch
        {
            GlobalPath.TAG_AVATAR => createAvatar(strName),
            GlobalPath.TAG_EFFECT => createEffect(strName),
            _ => null,
        };
    }

    public EngineObject? createDefaultObject(string? strName) => createDefault(strName);

    public SceneObject? createAvatar(string strName)
    {
        var copy = Create(DefaultAvatar, strName);
        if (copy != null)
            foreach (var avatar in copy.GetAll<IAvatarModelFinder>()) avatar.findModelSelf();
        return copy;
    }

    public SceneObject? createEffect(string strName) => Create(DefaultEffect, strName);

    public SceneObject? createObject(string strName) => Create(DefaultObject, strName);

    private static SceneObject? Create(string template, string name)
    {
        if (BuiltinResources.Load(template) is not SceneObject original) return null;
        var copy = ObjectCopier.Copy(original);
        copy.Name = name;
        copy.Active = true;
        CRoot.AddChild(copy);
        return copy;
    }
}
