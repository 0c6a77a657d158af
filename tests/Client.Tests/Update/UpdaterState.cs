using Client.Core;
using Client.Platform;
using Client.Update;

namespace Client.Tests.Update;

/// <summary>What the updater keeps class-wide, put back after a test: the file update stopped and forgotten
/// with its downloader, the version check and its file list forgotten, the upgrade addresses cleared, the
/// desktop's platform activity and the default update services back.</summary>
internal static class UpdaterState
{
    public static void Reset()
    {
        CGameFileUpdate.StopFileUpdate();
        CGameFileUpdate.g_instance = null;
        CGameFileUpdate.downloader = null;
        CGameVersion.g_instance = null;
        CGameVersion.mDicUpdateFileList.Clear();
        GlobalPath.REQ_ASSET_UPGRADE_PATH = "";
        GlobalPath.REQ_BACKUP_ASSET_UPGRADE_PATH = "";
        SDKEnter.Activity = new DesktopActivity();
        UpdateServices.Reset();
    }
}
