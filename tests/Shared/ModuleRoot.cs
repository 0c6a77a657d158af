using Client.Core;
using Client.Resources;
using Tavra;

namespace Tests.Shared;

/// <summary>
/// The resource modules as the client's start flow hangs them: "Root" with its root component, the module
/// manager under it, the source pool made, the modules initialised. For tests and benchmarks that need the
/// resource layer without the start screen.
/// </summary>
public static class ModuleRoot
{
    public static CModuleManager Start(out SceneObject root)
    {
        root = new SceneObject("Root", active: false);
        root.Add<CRoot>();
        root.Active = true;
        var holder = new SceneObject("CModuleManager");
        holder.Transform.SetParent(root.Transform, false);
        var modules = holder.Add<CModuleManager>();
        CResourcePool.getInstance();
        modules.InitModule();
        return modules;
    }

    public static CModuleManager Start() => Start(out _);
}
