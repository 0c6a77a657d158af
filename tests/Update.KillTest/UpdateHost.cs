using Client.Core;
using Client.Platform;
using Client.Update;
using Tavra;

namespace Update.KillTest;

/// <summary>
/// The headless host: the engine on the real clock at 20 frames a second, the data folder and
/// package given, the version list fetched and the start package brought up to date. Each check
/// point goes to stdout at once ("check 3.6.2:start:11"), then "result N".
/// </summary>
internal static class UpdateHost
{
    private sealed class PrintingActivity : IPlatformActivity
    {
        public bool HasMethod(string name, int argumentCount) => true;

        public void Call(string name, IReadOnlyList<string> arguments)
        {
            if (name == Client.Net.CHttpHelper.CHECK_POINT_METHOD) Console.WriteLine("check " + arguments[0]);
        }
    }

    public static int Run(string data, string package, string assetUrl)
    {
        Engine.Reset();
        FrameDriver.TargetFrameRate = 20;
        GlobalPath.SetBaseFolders(data, package + "!assets", package);
        GlobalPath.REQ_ASSET_UPGRADE_PATH = assetUrl;
        SDKEnter.Activity = new PrintingActivity();
        new SceneObject("bridge").Add<SDKEnter>()._updateTime = 1000;

        int? result = null;
        var update = CGameUpdate.getInstance();
        update.StartRoutine(Drive(update, code => result = code));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (result == null && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            FrameDriver.Step();
            Thread.Sleep(1000 / FrameDriver.TargetFrameRate);
        }
        FrameDriver.Step();
        Console.WriteLine("result " + (result?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "timeout"));
        return result == 0 ? 0 : 1;
    }

    private static System.Collections.IEnumerator Drive(CGameUpdate update, Action<int> done)
    {
        var listed = false;
        yield return update.GetUpdateList(ok => listed = ok is true);
        if (!listed)
        {
            done(-1000);
            yield break;
        }
        yield return update.UpdatePackage("start", "start", code => done(code is int n ? n : -1001));
    }
}
