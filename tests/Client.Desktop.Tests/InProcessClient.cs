namespace Client.Desktop.Tests;

/// <summary>The sample content packed into a folder and the client's engine started on it in this process,
/// on a virtual clock, as a first run would: the path table, the user settings (kept in its data folder) and
/// the package's key read afresh, and the root and message boxes of an earlier run in this process forgotten
/// with its engine.</summary>
internal static class InProcessClient
{
    public static void Start(string folder, VirtualTimeSource clock)
    {
        var package = Path.Combine(folder, "package.zip");
        Packer.ContentBuilder.Build(RoadRun.ContentFolder(), Path.Combine(folder, "stage"), package, TextWriter.Null);
        Engine.Reset(clock);
        Client.Core.CRoot._root = null;
        Client.Core.CRoot._transform = null;
        Client.Core.CRoot._gameobject = null;
        // A box an earlier in-process run queued (the update scene's, say) would open over this run's scene.
        Client.UI.CMessageBox.ResetAll();
        ForgetPackageHandles();
        Application.Configure(new ApplicationOptions { DataFolder = Path.Combine(folder, "data"), PackageFile = package });
        Client.Core.GlobalPath.SetBaseFolders(Application.DataFolder, Application.StreamingFolder, Application.PackageFile);
        Client.Core.GlobalConfigure.m_dicSettingDatas.Clear();
        Client.Core.CSecure.Reload();
    }

    /// <summary>
    /// Closes the zip handles an earlier in-process run opened and gives the scripts a fresh file checker:
    /// each thread keeps its handle for the run, so a test on a thread that once read another run's package
    /// would find (or miss) its files in that package instead of its own.
    /// </summary>
    public static void ForgetPackageHandles()
    {
        if (Client.Core.CSingleton<Client.Update.CFileChecker>.HasInstance) Client.Update.CFileChecker.getInstance().Release();
        Client.Core.CSingleton<Client.Update.CFileChecker>.freeInstance();
        (Client.Core.CoreServices.FileChecker as Client.Core.PackageFileChecker)?.Release();
        Client.Core.CoreServices.FileChecker = new Client.Core.PackageFileChecker();
    }
}
