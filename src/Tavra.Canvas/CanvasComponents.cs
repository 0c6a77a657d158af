using System.Runtime.CompilerServices;

namespace Tavra.Canvas;

/// <summary>Lists the canvas components with the engine's component registry, so templates and scripts can name them.</summary>
public static class CanvasComponents
{
    private static int listed;

    /// <summary>Lists them once; called when the assembly loads, and safe to call again.</summary>
    public static void List()
    {
        if (Interlocked.Exchange(ref listed, 1) == 1) return;
        ComponentRegistry.AddAll(typeof(CanvasComponents).Assembly);
    }

#pragma warning disable CA2255 // the registry must know the canvas types before a template names one
    [ModuleInitializer]
    internal static void OnLoad() => List();
#pragma warning restore CA2255
}
