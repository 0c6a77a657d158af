using System.Collections;
using System.Globalization;
using Client.Core;
using Client.Net;
using Client.Platform;
using Client.UI;
using Tavra;
using Tavra.Widgets;

namespace Client.Update;

/// <summary>
/// Drives the update scene: loads settings, paths and language texts, checks the application
/// revision, fetches the version list, installs newer packaged zips, then updates every package and
/// loads scene 1. Meanwhile it shows the version, the status and two toolkit sliders (the current
/// step and the whole), set to 1 minus the installer's progress values.
/// </summary>
public sealed class CGameUpdateView : Component
{
    /// <summary>Pause between the end of the packaged installs and the first update.</summary>
    public const float FirstUpdateDelay = 0.3f;

    /// <summary>An object carrying the start screen; kept across scene loads (optional).</summary>
    public SceneObject? StartView;
    public WidgetSlider? slider_progress;
    public WidgetSlider? slider_progress_whole;
    public WidgetLabel? label_version;
    public WidgetLabel? label_info;

    public bool isCheckInstall;
    public bool isStart;
    public bool firstStartUpdate = true;

    // Set from the start of an update routine's delay until its update starts, so a double tap in
    // between cannot start a second one; and once the update is through, so nothing overwrites "loading".
    private bool _updatePending;
    private bool _finished;
    private CGameVersion? _version;

    private bool _openedLog;

    protected override void Awake()
    {
        CHttpHelper.SendInformationPoint(3.1f);
        if (label_info != null) label_info.Text = "";
        if (StartView.IsAlive())
        {
            StartView!.KeepAcrossSceneLoads();
            if (StartView.Get<CGameUIStartView>() == null) StartView.Add<CGameUIStartView>();
        }
        Application.NeverSleep = true;
        Application.RunInBackground = true;
    }

    protected override void Start() => StartRoutine(StartUp());

    // The log this scene opened is closed with it (its lines written), as the main work flow closes its own.
    protected override void OnAppQuit() => CloseOpenedLog();

    protected override void OnDestroyed() => CloseOpenedLog();

    private void CloseOpenedLog()
    {
        if (!_openedLog) return;
        _openedLog = false;
        CSingleton<LogService>.getInstance().stop();
    }

    /// <summary>The version logic of this scene (the one beside the view, else the registered one).</summary>
    private CGameVersion Version => _version ??= Owner.Get<CGameVersion>() ?? CGameVersion.getInstance() ?? Owner.Add<CGameVersion>();

    private IEnumerator StartUp()
    {
        // Started first, nobody opened the log file, and error lines go only there.
        var log = CSingleton<LogService>.getInstance();
        if (!log.IsRunning)
        {
            log.init(GlobalPath.PATH_LOG_FILE, CGameStart.LogSizeCap);
            log.start();
            _openedLog = true;
        }
        GlobalConfigure.init_user_setting_data();
        var userSettings = GlobalConfigure.get_value("USER_SETTINGS_INI");
        if (userSettings.Length == 0)
        {
            yield return GlobalPath.init_global_path();
        }
        else
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "Warnning!!!! Settings.ini has been Covered By User Settings [{0}]", userSettings));
            yield return GlobalPath.init_user_path(userSettings);
        }
        yield return GlobalLanguage.InitLanguageTable();
        GlobalLanguage.setAppLanualge();
        DebugConsole.setActive(GlobalPath.Settings.getString("debug_tools", "SHOW_LOG", "0") == "1");
        TakeUpgradeAddressFromSettings();
        Version.start_checkAppVersion(OnAppVersion);
    }

    /// <summary>
    /// The start-up flow fills the upgrade address from the client-configuration reply. When this
    /// scene is the first one started there was none, so the addresses come from the settings:
    /// "asset_url" and "backup_asset_url" of the network selection section.
    /// </summary>
    private static void TakeUpgradeAddressFromSettings()
    {
        if (GlobalPath.REQ_ASSET_UPGRADE_PATH.Length == 0)
            GlobalPath.REQ_ASSET_UPGRADE_PATH = GlobalPath.Settings.getString(GlobalPath.Network_Selection, "asset_url", "");
        if (GlobalPath.REQ_BACKUP_ASSET_UPGRADE_PATH.Length == 0)
            GlobalPath.REQ_BACKUP_ASSET_UPGRADE_PATH = GlobalPath.Settings.getString(GlobalPath.Network_Selection, "backup_asset_url", "");
        if (GlobalPath.ASSET_UPGRADE_PATH.Length == 0)
            DebugConsole.LogError("update scene: no upgrade address (\"asset_url\" of [" + GlobalPath.Network_Selection + "])", 2);
    }

    private void OnAppVersion(object? result)
    {
        var code = result is int n ? n : CGameVersion.APP_VERSION_NO_SERVER;
        if (code == CGameVersion.APP_VERSION_SAME)
            Version.start_get_assets_update_list(OnVersionList);
        else if (code < 0)
            UpdateServices.MessageBox.show(GlobalLanguage.LAN_NETWORK_ERROR, GlobalLanguage.LAN_Confirm, () => Version.start_checkAppVersion(OnAppVersion));
        else
            UpdateServices.MessageBox.show(GlobalLanguage.LAN_APK_OLD_ERROR, GlobalLanguage.LAN_Confirm, () => SDKEnter.staticCall("onSDKQuit", "true", null));
    }

    private void OnVersionList(object? result)
    {
        if (Equals(result, true))
            StartRoutine(InstallPhase());
        else
            UpdateServices.MessageBox.show(GlobalLanguage.LAN_ERROR_Error, GlobalLanguage.LAN_Confirm, () => Version.start_get_assets_update_list(OnVersionList));
    }

    private IEnumerator InstallPhase()
    {
        CHttpHelper.SendInformationPoint(3.2f);
        SetShown(slider_progress, false);
        SetShown(slider_progress_whole, false);
        yield return null;
        ShowVersion();
        yield return null;
        Version.start_install(check_need_install, install_call_back);
    }

    public void check_need_install(object? need)
    {
        if (Equals(need, true)) SetShown(slider_progress_whole, true);
    }

    public void install_call_back(object? result)
    {
        CGameVersion.resfresh();
        ShowVersion();
        isCheckInstall = true;
        SetShown(slider_progress_whole, false);
    }

    protected override void OnFrame()
    {
        if (_finished) return;
        if (!isCheckInstall)
        {
            if (slider_progress_whole != null) slider_progress_whole.Value = 1 - CGameFileUpdate.Install_Progress;
            SetText(label_info, CGameFileUpdate.info_updtefile_tag);
            return;
        }
        if (!isStart)
        {
            if (_updatePending) return;
            if (firstStartUpdate)
            {
                firstStartUpdate = false;
                StartUpdate(FirstUpdateDelay);
            }
            else if (InputMotion.DeviceInputDoubleDown(0))
            {
                StartUpdate(0);
            }
            return;
        }
        ShowVersion();
        var single = CGameFileUpdate.Single_Progress;
        if (single > 0) SetShown(slider_progress, true);
        if (slider_progress != null) slider_progress.Value = 1 - single;
        var total = CGameFileUpdate.Total_Progress;
        if (total > 0) SetShown(slider_progress_whole, true);
        if (slider_progress_whole != null) slider_progress_whole.Value = 1 - total;
        var speed = CGameFileUpdate.Download_Speed;
        var status = CGameFileUpdate.info_updtefile_tag;
        SetText(label_info, speed >= 0 ? string.Format(CultureInfo.InvariantCulture, "{0} ({1})", status, get_web_speed(speed)) : status);
    }

    private void StartUpdate(float delay)
    {
        _updatePending = true;
        StartRoutine(UpdateRoutine(delay));
    }

    private IEnumerator UpdateRoutine(float delay)
    {
        if (delay > 0) yield return Wait.RealSeconds(delay);
        CHttpHelper.SendInformationPoint(7f);
        // Running before the chain starts: a chain with nothing to fetch calls back at once, and
        // its answer must not be overwritten.
        isStart = true;
        _updatePending = false;
        Version.start_update(update_call_back);
    }

    public void update_call_back(object? result)
    {
        if (Equals(result, true))
        {
            _finished = true;
            // The installed version has moved on; the label shows it while the game scene loads.
            CGameVersion.resfresh();
            ShowVersion();
            SetText(label_info, GlobalLanguage.LAN_TAG_MainWork_Loading);
            EngineLog.Log("update finish --->>>");
            UpdateServices.SceneLoader.LoadSceneSingle(1);
            return;
        }
        isStart = false;
        SetText(label_info, GlobalLanguage.LAN_Double_Click_Update);
        SetShown(slider_progress, false);
        SetShown(slider_progress_whole, false);
    }

    /// <summary>
    /// A download speed as shown beside the status: bytes, kilobytes or megabytes a second, to two
    /// decimals (halves to even) without trailing zeros; "mb/s" follows the number with no blank.
    /// </summary>
    public static string get_web_speed(float bPersec)
    {
        var k = bPersec / 1024f;
        if (k < 1) return Number(bPersec) + " b/s";
        var m = k / 1024f;
        if (m < 1) return Number(k) + " kb/s";
        return Number(m) + "mb/s";
    }

    // Through decimal, so the two decimals are those of the single-precision value as printed
    // (a value beyond decimal's range, never a real speed, is printed as it is).
    private static string Number(float value) => float.IsFinite(value) && Math.Abs(value) < 1e15f
        ? Math.Round((decimal)value, 2, MidpointRounding.ToEven).ToString("0.##", CultureInfo.InvariantCulture)
        : value.ToString("0.##", CultureInfo.InvariantCulture);

    private void ShowVersion() => SetText(label_version, GlobalLanguage.LanVersion + CGameVersion.Version_Current);

    private static void SetText(WidgetLabel? label, string text)
    {
        if (label != null) label.Text = text;
    }

    private static void SetShown(WidgetSlider? slider, bool shown)
    {
        if (slider != null && slider.Owner.Active != shown) slider.Owner.Active = shown;
    }
}
