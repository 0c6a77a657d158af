using System.Globalization;
using Client.Core;
using Client.Platform;
using Client.Update;
using Tavra;

namespace Update.KillTest;

/// <summary>
/// The headless host of the update scene's download loop: the engine on the real clock at 20 frames
/// a second, the version list fetched, and <see cref="CGameFileUpdate.start_update_file"/> run over
/// the zips the base package needs from its installed version. Check points go to stdout at once
/// ("check 10:0: "), then "result N".
/// </summary>
internal static class SceneUpdateHost
{
    private sealed class PrintingActivity : IPlatformActivity
    {
        public bool HasMethod(string name, int argumentCount) => true;

        public void Call(string name, IReadOnlyList<string> arguments)
        {
            if (name == Client.Net.CHttpHelper.CHECK_POINT_METHOD) Console.WriteLine("check " + arguments[0]);
        }
    }

    /// <summary>Prints each status text the moment the installer sets it, on whichever thread sets it.</summary>
    private sealed class PrintingStatus : IUpdateStatusText
    {
        public string info_updtefile_tag { set => Console.WriteLine("status " + value); }
    }

    /// <summary>The status texts the driver waits for.</summary>
    public const string Downloading = "downloading", Installing = "installing";

    public static int Run(string data, string package, string assetUrl)
    {
        Engine.Reset();
        FrameDriver.TargetFrameRate = 20;
        GlobalPath.SetBaseFolders(data, package + "!assets", package);
        GlobalPath.REQ_ASSET_UPGRADE_PATH = assetUrl;
        GlobalPath.Settings.setInt("app settings", "UPDATE_RETRY_DELAY_MS", 50);
        GlobalPath.Settings.setInt("app settings", "UPDATE_RETRY_MAX_DELAY_MS", 200);
        CSecure.Reload();
        GlobalLanguage.LoadLanguageBytes(System.Text.Encoding.UTF8.GetBytes(
            "[EN]\nLAN_Start_Download=" + Downloading + "\nLAN_Install_Game=" + Installing + "\n"));
        UpdateServices.StatusText = new PrintingStatus();
        SDKEnter.Activity = new PrintingActivity();
        new SceneObject("bridge").Add<SDKEnter>()._updateTime = 1000;

        int? result = null;
        var scene = new SceneObject("update scene");
        var version = scene.Add<CGameVersion>();
        var installer = scene.Add<CGameFileUpdate>();
        version.StartRoutine(Drive(version, installer, code => result = code));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (result == null && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            FrameDriver.Step();
            Thread.Sleep(1000 / FrameDriver.TargetFrameRate);
        }
        FrameDriver.Step();
        Console.WriteLine("result " + (result?.ToString(CultureInfo.InvariantCulture) ?? "timeout"));
        return result == 0 ? 0 : 1;
    }

    private static System.Collections.IEnumerator Drive(CGameVersion version, CGameFileUpdate installer, Action<int> done)
    {
        object? listed = null;
        version.start_get_assets_update_list(ok => listed = ok);
        while (listed == null) yield return null;
        if (!Equals(listed, true))
        {
            done(-1000);
            yield break;
        }
        long size = 0;
        var zips = CGameVersion.getNeedUpdateList(VersionFiles.BasePackage, CGameVersion.get_current_assetpackege_version(VersionFiles.BasePackage),
            CGameVersion.mDicUpdateFileList, ref size);
        if (zips == null)
        {
            done(-1001);
            yield break;
        }
        object? updated = null;
        installer.start_update_file(zips, ok => updated = ok);
        while (updated == null) yield return null;
        done(Equals(updated, true) ? 0 : -1002);
    }
}
