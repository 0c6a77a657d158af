using System.Runtime.CompilerServices;
using Client.Core;

namespace Client.World;

/// <summary>Registers the battle grid that the main work flow creates by name in its module stage, and the
/// flat meshes the grids draw with, and the world demo's grids part.</summary>
public static class GridModules
{
    public static void Register()
    {
        MainWorkServices.Register(nameof(CBattleGrid), () => CBattleGrid.getInstance());
        GridMeshes.Register();
        WorldDemo.AddPart(GridsDemo.Part);
    }

#pragma warning disable CA2255 // the client is the application here, not a library of others
    [ModuleInitializer]
    internal static void RegisterOnLoad() => Register();
#pragma warning restore CA2255
}
