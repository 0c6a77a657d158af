using Client.Core;
using Client.Resources;
using Tavra.Widgets;

namespace Client.Desktop.Tests;

/// <summary>
/// The start and stop of a window test of toolkit widgets the code builds: a fresh engine and widget camera
/// state and a folder of its own, optionally made the client's data folder (bundles put there load through
/// the asset data manager); afterwards what the test left goes, the manager is released, the engine and the
/// folders put back and the folder removed. Gives the screen root whose camera clears to the background.
/// </summary>
public abstract class ToolkitWindow : IDisposable
{
    protected readonly string folder;
    private readonly bool dataFolder;

    protected ToolkitWindow(string name, bool dataFolder = false)
    {
        folder = Directory.CreateTempSubdirectory("tavra-" + name + "-").FullName;
        this.dataFolder = dataFolder;
        Engine.Reset();
        WidgetCamera.ResetState();
        if (dataFolder) GlobalPath.SetBaseFolders(folder, Path.Combine(folder, "streaming"), Path.Combine(folder, "package.zip"));
    }

    public void Dispose()
    {
        End();
        if (dataFolder)
        {
            CAssetDataManager.getInstance().release();
            CRootGoSingleton<CAssetDataManager>.freeInstance(true);
        }
        WidgetCamera.ResetState();
        Engine.Reset();
        if (dataFolder) GlobalPath.SetBaseFolders(Application.DataFolder, Application.StreamingFolder, Application.PackageFile);
        Directory.Delete(folder, true);
    }

    /// <summary>What the test leaves in the client's static state, put back before the engine resets.</summary>
    protected virtual void End()
    {
    }

    /// <summary>A widget screen root of that height (units are pixels) whose camera clears to the colour.</summary>
    protected static WidgetScreenRoot Screen(int height, Color background)
    {
        var screen = WidgetScreenRoot.Create();
        screen.ManualHeight = height;
        var camera = screen.Transform.FindChild("Camera")!.Owner.Get<Camera>()!;
        camera.ClearMode = CameraClearMode.Color;
        camera.ClearColor = background;
        return screen;
    }

    /// <summary>The client's root and a screen as <see cref="Screen"/> gives it, with a panel on it.</summary>
    protected static (WidgetScreenRoot Screen, SceneObject Panel) RootedPanel(int height, Color background)
    {
        var root = new SceneObject("Root", active: false);
        root.Add<CRoot>();
        root.Active = true;
        var screen = Screen(height, background);
        var panel = new SceneObject("panel") { Layer = screen.Owner.Layer };
        panel.Transform.SetParent(screen.Transform, false);
        panel.Add<WidgetPanel>();
        return (screen, panel);
    }
}
