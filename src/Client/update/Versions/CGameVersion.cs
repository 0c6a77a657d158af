using System.Collections;
using System.Globalization;
using Client.Core;
using Client.Net;
using Tavra;

namespace Client.Update;

/// <summary>
/// The version logic of the update scene and of package updates the scripts ask for: checks the
/// application revision against the server's, fetches and keeps the server's version list per
/// package, installs newer zips shipped in the installed package, names the zips a package needs
/// (and their MD5s), asks before large downloads and runs the download loop package by package.
/// </summary>
public sealed class CGameVersion : Component
{
    /// <summary>The application revision check's codes.</summary>
    public const int APP_VERSION_SAME = 0;
    public const int APP_VERSION_DIFFERS = 1;
    public const int APP_VERSION_NO_SERVER = -1;
    public const int APP_VERSION_NO_PACKAGED = -2;

    public static CGameVersion? g_instance;
    public static string base_version_current = "0";
    /// <summary>Whole megabytes above which a download asks first; scripts read and write it.</summary>
    public static int size_advice = 2;
    public static OrderedDictionary<string, List<Update_File_Info>> mDicUpdateFileList = new(StringComparer.Ordinal);
    public static int checkUpdateIdx;

    public string local_apk_version = "0";
    public string web_apk_version = "";

    public static CGameVersion? getInstance() => g_instance;

    public static string Version_Current => base_version_current;

    protected override void Awake()
    {
        g_instance ??= this;
    }

    protected override void Start() => resfresh();

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(g_instance, this)) g_instance = null;
    }

    // ---- installed versions ----

    /// <summary>
    /// The installed version of a package ("-1" when it has none); a version found also becomes the
    /// shown current version, whichever package it belongs to (until <see cref="resfresh"/>).
    /// </summary>
    public static string get_current_assetpackege_version(string package)
    {
        var version = VersionFiles.ReadInstalledVersion(package, forUpdateScene: true);
        if (version.Length == 0) version = "-1";
        if (version != "-1") base_version_current = version;
        return version;
    }

    public static string get_part_version_current(string partName) => get_current_assetpackege_version(partName);

    public static void resfresh() => base_version_current = get_current_assetpackege_version(VersionFiles.BasePackage);

    public static void SetMaxSpeed(int maxSpeed) => CGameFileUpdate.SetMaxSpeed(maxSpeed);

    public static void StopInstall() => CGameFileUpdate.StopFileUpdate();

    /// <summary>The debug console's restart sends this while the update scene runs: the open message box goes.</summary>
    public void clear_version_list() => UpdateServices.MessageBox.close();

    // ---- application revision ----

    public void start_checkAppVersion(EVENT_ELEMENT? callback) => StartRoutine(CheckAppVersion(callback));

    private IEnumerator CheckAppVersion(EVENT_ELEMENT? callback)
    {
        var fileName = GlobalPath.APK_NAME_VER;
        var address = GlobalPath.ASSET_UPGRADE_PATH + fileName + "?param=" + RandomParam();
        DebugConsole.Log("apk version url:" + address);
        var code = APP_VERSION_SAME;
        using (var fetch = WebFetch.Get(address))
        {
            yield return fetch;
            if (fetch.Error == null)
            {
                web_apk_version = fetch.Text.Trim();
                CHttpHelper.SendInformationPoint(7.21f);
            }
            else
            {
                DebugConsole.LogError("apk version error:" + fetch.Error + " >> " + address, 2);
                CHttpHelper.SendInformationPoint(7.22f, "0", fetch.Error);
                code = APP_VERSION_NO_SERVER;
            }
        }
        DebugConsole.Log("web_apk_version: " + web_apk_version);
        DebugConsole.Log("VEDNOR_VER_FILE_NAME  : " + fileName);
        var packaged = VersionFiles.ReadStreamingText(fileName);
        if (packaged != null) local_apk_version = packaged.Trim();
        else code = APP_VERSION_NO_PACKAGED;
        DebugConsole.Log("local_apk_version: " + local_apk_version);
        if (code == APP_VERSION_SAME && local_apk_version != web_apk_version && !DebugConsole.IngoreAppVersion)
        {
            code = APP_VERSION_DIFFERS;
            CHttpHelper.SendInformationPoint(8.1f, local_apk_version + ";" + web_apk_version);
        }
        callback?.Invoke(code);
    }

    private static string RandomParam() => Random.Shared.Next(0, int.MaxValue).ToString(CultureInfo.InvariantCulture);

    // ---- version list ----

    public void start_get_assets_update_list(EVENT_ELEMENT? callback) => StartRoutine(GetAssetsUpdateList(callback));

    private IEnumerator GetAssetsUpdateList(EVENT_ELEMENT? callback)
    {
        CHttpHelper.SendInformationPoint(7.1f);
        CGameFileUpdate.info_updtefile_tag = GlobalLanguage.LAN_Check_Version;
        var address = GlobalPath.Settings.getString(GlobalPath.Network_Selection, "HTTP_ASSET_VERSION",
            GlobalPath.ASSET_UPGRADE_PATH + VersionFiles.VersionListFile) + "?param=" + RandomParam();
        DebugConsole.Log("asset version url:" + address);
        using var fetch = WebFetch.Get(address);
        yield return fetch;
        if (fetch.Error == null)
        {
            var text = fetch.Text;
            DebugConsole.Log("Web Asset Version File: " + text);
            CHttpHelper.SendInformationPoint(8f);
            parseUpdateText(text, mDicUpdateFileList);
            callback?.Invoke(true);
            DebugConsole.Log("check_for_assets_update_list success ");
        }
        else
        {
            CHttpHelper.SendInformationPoint(7.32f, "0", fetch.Error);
            DebugConsole.LogError("www_assets_version error:" + fetch.Error + ">>" + GlobalPath.ASSET_UPGRADE_PATH, 2);
            callback?.Invoke(false);
        }
    }

    public static void parseUpdateText(string? text, OrderedDictionary<string, List<Update_File_Info>>? mdic) =>
        VersionFiles.parseUpdateText(text, mdic);

    public static bool checkPartPackageInUpdateFile(string partName) => mDicUpdateFileList.ContainsKey(partName);

    public static bool checkPartPackageExist(string partName)
    {
        if (!mDicUpdateFileList.TryGetValue(partName, out var entries)) return false;
        var current = get_current_assetpackege_version(partName);
        return current != "-1" && entries.Any(e => e.version == current);
    }

    /// <summary>The zip name of a listed step: the version alone for the base package, else package, "_", version.</summary>
    public static string ZipName(string package, string version) =>
        package == VersionFiles.BasePackage ? version : package + "_" + version;

    /// <summary>
    /// The listed MD5 of an update zip name, "" when not listed. The name is matched whole against the
    /// names the list gives its zips, so a package name holding "_" finds its steps too.
    /// </summary>
    public static string GetMd5BaseFileName(string fileName)
    {
        if (string.IsNullOrEmpty(fileName)) return "";
        foreach (var (package, entries) in mDicUpdateFileList)
            foreach (var entry in entries)
                if (ZipName(package, entry.version) == fileName) return entry.file_md5 ?? "";
        return "";
    }

    // ---- packaged installs ----

    /// <summary>Installs, package by package, the zips shipped in the installed package that are newer than the installed versions.</summary>
    public void start_install(EVENT_ELEMENT callback_check_install, EVENT_ELEMENT callback_after_install) =>
        StartRoutine(InstallPackaged(callback_check_install, callback_after_install));

    private IEnumerator InstallPackaged(EVENT_ELEMENT checkInstall, EVENT_ELEMENT afterInstall)
    {
        CHttpHelper.SendInformationPoint(3.3f);
        foreach (var package in mDicUpdateFileList.Keys.ToList())
        {
            var text = VersionFiles.ReadStreamingText(package + VersionFiles.RevisionSuffix);
            if (text == null)
            {
                DebugConsole.LogError(string.Format(CultureInfo.InvariantCulture, "PKG REV File {0} May Not Exist", package), 2);
                continue;
            }
            var packaged = text.Trim();
            var current = get_current_assetpackege_version(package);
            DebugConsole.Log(string.Format(CultureInfo.InvariantCulture, "current_pgk_version[{0}]:{1} ", package, current));
            DebugConsole.Log(string.Format(CultureInfo.InvariantCulture, "local_pkg_version[{0}]:{1} ", package, packaged));
            if (VersionFiles.parseString(current, -1) >= VersionFiles.parseString(packaged, 0)) continue;

            checkInstall(true);
            object? installed = null;
            var installer = CGameFileUpdate.getInstance();
            installer.start_install_game(package + ".zip", ok => installed = ok);
            while (installed == null) yield return null;
            DebugConsole.Log(string.Format(CultureInfo.InvariantCulture, "PKG[{0}] inistall Finish ", package));
            if (!Equals(installed, true))
            {
                // A failed install is not passed over: the box's button tries the packaged installs again.
                UpdateServices.MessageBox.show(GlobalLanguage.LAN_ERROR_Error, GlobalLanguage.LAN_Confirm,
                    () => start_install(checkInstall, afterInstall));
                yield break;
            }
        }
        afterInstall(true);
    }

    // ---- needed zips and updates ----

    /// <summary>
    /// The zip names a package needs from its installed version, in list order, and their total size:
    /// null on bad arguments or when the installed version lies between listed ones; empty when the
    /// package is not listed or is up to date.
    /// </summary>
    public static List<string>? getNeedUpdateList(string baseName, string baseCurrentVersion,
        OrderedDictionary<string, List<Update_File_Info>>? mdic, ref long size)
    {
        if (string.IsNullOrEmpty(baseName) || string.IsNullOrEmpty(baseCurrentVersion) || mdic == null)
        {
            DebugConsole.LogError("getNeedUpdateList Param Error:" + baseName + "  |  " + baseCurrentVersion, 2);
            return null;
        }
        if (!mdic.TryGetValue(baseName, out var entries))
        {
            DebugConsole.LogError("Update Map Did not contain Key:" + baseName, 2);
            return [];
        }
        // Only versions above the installed one: a version between listed ones is refused.
        var equal = entries.FindIndex(e => e.version == baseCurrentVersion);
        var steps = equal >= 0 ? entries.Skip(equal + 1).ToList() : CGameUpdate.StepsAfter(entries, VersionFiles.parseString(baseCurrentVersion, -1));
        if (steps == null)
        {
            DebugConsole.LogError("getNeedUpdateList: installed " + baseName + " version " + baseCurrentVersion + " is not in the list", 2);
            return null;
        }
        if (steps.FindIndex(e => e.unsafe_path) is var bad and >= 0)
        {
            DebugConsole.LogError(string.Format(CultureInfo.InvariantCulture, "getNeedUpdateList: {0} version {1} names a path outside the cache ({2}), refused",
                baseName, steps[bad].version, CGameFile.ERRCODE_UNSAFEPATH), 2);
            return null;
        }
        var log = new System.Text.StringBuilder(string.Format(CultureInfo.InvariantCulture, "Need Update Map List [{0}][{1}]:\n", baseName, baseCurrentVersion));
        var names = new List<string>();
        foreach (var entry in steps)
        {
            size = VersionFiles.AddSize(size, entry.file_size);
            names.Add(ZipName(baseName, entry.version));
            log.AppendFormat(CultureInfo.InvariantCulture, "\t{0} | {1}", entry.version, entry.file_size);
        }
        DebugConsole.Log(log.ToString());
        return names;
    }

    /// <summary>Whole megabytes of a byte count, as the size prompt compares them.</summary>
    public static int Megabytes(long size) => size <= 0 ? 0 : (int)Math.Min(int.MaxValue, size >> 20);

    public void start_install_partPackage(string partName, EVENT_ELEMENT? callback, bool needAdvice) =>
        UpdatePackage(partName, get_current_assetpackege_version(partName), callback, needAdvice);

    private void UpdatePackage(string name, string current, EVENT_ELEMENT? callback, bool needAdvice)
    {
        long size = 0;
        var list = getNeedUpdateList(name, current, mDicUpdateFileList, ref size);
        if (list == null)
        {
            callback?.Invoke(false);
            return;
        }
        if (list.Count == 0)
        {
            callback?.Invoke(true);
            return;
        }
        var megabytes = Megabytes(size);
        var installer = CGameFileUpdate.getInstance();
        if (size_advice < megabytes && needAdvice)
        {
            UpdateServices.MessageBox.show(string.Format(CultureInfo.InvariantCulture, GlobalLanguage.LAN_UPDATE_TIPS, megabytes),
                GlobalLanguage.LAN_Start_Update, () => installer.start_update_file(list, callback));
            return;
        }
        installer.start_update_file(list, callback);
    }

    /// <summary>Updates every listed package in turn (part packages not installed are passed over); the first failure ends it with false.</summary>
    public void start_update(EVENT_ELEMENT? callback)
    {
        checkUpdateIdx = 0;
        invoke_update_file(mDicUpdateFileList.Keys.ToList(), callback);
    }

    private void invoke_update_file(List<string> packages, EVENT_ELEMENT? callback)
    {
        while (checkUpdateIdx < packages.Count)
        {
            var package = packages[checkUpdateIdx];
            DebugConsole.Log("Invoke Update File For :" + package);
            var current = get_current_assetpackege_version(package);
            if (package != VersionFiles.BasePackage && current == "-1")
            {
                DebugConsole.Log("Do not need to update Part Asset PKG:" + package);
                checkUpdateIdx++;
                continue;
            }
            UpdatePackage(package, current, ok =>
            {
                if (!Equals(ok, true))
                {
                    callback?.Invoke(false);
                    return;
                }
                checkUpdateIdx++;
                invoke_update_file(packages, callback);
            }, true);
            return;
        }
        callback?.Invoke(true);
    }
}
