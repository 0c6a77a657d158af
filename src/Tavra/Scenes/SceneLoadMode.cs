namespace Tavra;

public enum SceneLoadMode
{
    /// <summary>The new scene replaces every loaded scene; kept objects stay.</summary>
    Single,

    /// <summary>The new scene joins the loaded ones.</summary>
    Additive,
}
