using Client.Core;
using Client.Resources;
using Client.Script;
using Client.UI;
using Tavra;

namespace Client.Cutscene;

/// <summary>
/// Build index 3, the cut-scene development scene: a <see cref="CgPlayMain"/> that plays the cut-scene
/// of the play file. Started first, it builds the persistent root it needs (the resource modules and
/// the cut-scene layer) and the script search list, which the start road makes otherwise.
/// </summary>
public static class CgDevelopmentScene
{
    public const int BuildIndex = 3;
    public const string SceneName = "CgPlay";

    public static void Register()
    {
        if (Scenes.IsRegistered(BuildIndex)) return;
        Scenes.Register(BuildIndex, SceneName, _ => Build());
    }

    public static SceneObject Build()
    {
        EnsureRoot();
        return new SceneObject(nameof(CgPlayMain)).Add<CgPlayMain>().Owner;
    }

    /// <summary>The persistent root with the resource modules running and the cut-scene layer; a kept root gets what it lacks.</summary>
    public static SceneObject EnsureRoot()
    {
        var root = SceneObject.FindByPath(StartScreen.RootName, includeInactive: true);
        bool fresh = root is null;
        if (fresh)
        {
            root = new SceneObject(StartScreen.RootName, active: false);
            root.KeepAcrossSceneLoads();
        }
        if (root!.Transform.FindChild("CModuleManager") is null)
        {
            var holder = new SceneObject("CModuleManager");
            holder.Transform.SetParent(root.Transform, false);
            holder.Add<CModuleManager>();
        }
        CgUiLayer.PlaceUnder(root);
        if (fresh)
        {
            root.Add<CRoot>();
            root.Active = true;
        }
        // Without the main work flow nothing has started the modules or filled the script search list.
        if (CModuleManager.getInstance() is { SourcePool: null } modules)
        {
            CResourcePool.getInstance();
            modules.InitModule();
        }
        EnsureScriptSearch();
        return root;
    }

    /// <summary>The script search list the records are read through, filled when the start road did not run.</summary>
    public static void EnsureScriptSearch()
    {
        if (CoreServices.ScriptSearchPaths is not LuaFileUtils) CoreServices.ScriptSearchPaths = LuaFileUtils.Instance;
        GlobalPath.InitLuaSearchPath();
    }
}
