using System.IO.Compression;
using Client.Cutscene;
using Client.Update;

namespace Client.Desktop.Tests;

/// <summary>
/// An in-process start after an earlier run whose file checker kept this thread's zip handle on that run's
/// package (a package of three entries, as the update scene's test builds): the scripts of this run are read
/// from this run's package, not looked for in the earlier one.
/// </summary>
public sealed class InProcessClientTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tavra-in-process-").FullName;
    private readonly VirtualTimeSource clock = new();

    public void Dispose()
    {
        InProcessClient.ForgetPackageHandles();
        Engine.Reset();
        Directory.Delete(folder, true);
    }

    [Fact]
    public void A_start_reads_its_own_package_when_an_earlier_checker_kept_a_handle_on_another()
    {
        var earlier = Path.Combine(folder, "earlier.apk");
        using (var zip = ZipFile.Open(earlier, ZipArchiveMode.Create))
            using (var writer = new StreamWriter(zip.CreateEntry("assets/local.apk.rev").Open()))
                writer.Write("7");
        Client.Core.GlobalPath.SetBaseFolders(Path.Combine(folder, "earlier-data"), Path.Combine(folder, "earlier-data"), earlier);
        var checker = CFileChecker.getInstance();
        Client.Core.CoreServices.FileChecker = checker;
        Assert.NotEqual(IntPtr.Zero, checker.GetThreadCheckFilePtr());

        var run = Directory.CreateDirectory(Path.Combine(folder, "run")).FullName;
        InProcessClient.Start(run, clock);
        CgDevelopmentScene.EnsureScriptSearch();
        var record = new CgRecord(Client.World.CutsceneDemo.CutsceneId);

        Assert.NotEmpty(record.objs);
    }
}
