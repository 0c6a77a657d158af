using System.Collections;
using System.Globalization;
using Client.Net;
using Client.Platform;
using Client.Resources;
using Client.Script;
using Client.Update;
using Tavra;

namespace Client.Core;

/// <summary>
/// Brings the client from a cold start to the start script: opens the log and the settings, the zip
/// handles on the package, the file-name map, the start-up Lua state, the language table and the game
/// version; asks the client-configuration service for the addresses; installs the start scripts on a
/// first start and brings the start package up to date; then runs "vesko_start.lua", which drives the
/// update screens and ends the start-up with <see cref="Finish"/>.
/// </summary>
public sealed class CGameStart : Component, IStartInstaller
{
    public const string ObjectName = "CGameStart";
    public const string StartScript = "vesko_start.lua";
    public const int LogSizeCap = 5_242_880;
    public const int MaxConfigurationTries = 11;
    public const int ConfigurationTimeout = 20;

    private CLuaBase? _luaStart;
    private bool _finish;
    private bool _start;
    private float _nowTime;
    private float _endTime;
    private int _tryTimes;
    private bool _reinstalling;

    public static CGameStart getInstance() => CRootGoSingleton<CGameStart>.getInstance();

    public bool finish => _finish;

    /// <summary>The start-up state's holder (null before it is made and after the hand-over).</summary>
    public CLuaBase? LuaStart => _luaStart;

    /// <summary>Failed client-configuration requests so far.</summary>
    public int TryTimes => Volatile.Read(ref _tryTimes);

    protected override void Start() => StartGame();

    public void StartGame()
    {
        if (_start) return;
        StartRoutine(startInit());
    }

    public void StartGameBySDK(string msg) => StartGame();

    public void StartInstallStartLuaFile() => StartRoutine(InstallStartLuaFile());

    protected override void OnFrame() => _luaStart?.Update();

    protected override void OnFixedStep() => _luaStart?.FixedUpdate();

    protected override void OnLateFrame()
    {
        if (!_finish) return;
        _nowTime += Time.Delta;
        if (_nowTime >= _endTime) _finish = false;
    }

    protected override void OnDestroyed() => CRootGoSingleton<CGameStart>.freeInstance(false);

    // ---- the start-up routine ------------------------------------------------------------

    private IEnumerator startInit()
    {
        if (_start) yield break;
        _start = true;

        var log = CSingleton<LogService>.getInstance();
        log.init(GlobalPath.PATH_LOG_FILE, LogSizeCap);
        log.start();
        DebugConsole.setActive(false);

        GlobalConfigure.init_user_setting_data();
        if (GameConfig.IsConsoleUnlocked()) DebugConsole.setActive(true);

        var checker = CFileChecker.getInstance();
        CoreServices.FileChecker = checker;
        var bar = SceneObject.FindByPath(Client.UI.StartScreen.SliderPath, includeInactive: true);
        var label = SceneObject.FindByPath(Client.UI.StartScreen.LabelPath, includeInactive: true);
        yield return checker.InitFreeFilePtr(3, Find<IProgressSlider>(bar), Find<IProgressText>(label) ?? Find<IProgressText>(bar));

        yield return GlobalPath.init_global_path();

        var fileMap = GlobalPath.Settings.getString("app settings", "file_map", "");
        DebugConsole.LogError(string.Format(CultureInfo.InvariantCulture, "strFileMap = {0}", fileMap), 2);
        if (fileMap.Length > 0 && checker.CheckFileInApk("assets/" + fileMap))
            yield return CResourceMap.getInstance().init(fileMap);

        CreateStartState();
        Application.NeverSleep = true;
        Application.RunInBackground = true;

        var userSettings = GlobalConfigure.get_value("USER_SETTINGS_INI");
        if (userSettings.Length > 0) yield return GlobalPath.init_user_path(userSettings);

        GlobalConfigure.OPEN_STREAM_ASSET = GlobalConfigure.get_value("OPEN_STREAM_ASSET") == "1";
        yield return GlobalLanguage.InitLanguageTable();

        GlobalLanguage.setAppLanualge();
        GlobalPath.GAME_VERSION = "";
        var update = CGameUpdate.getInstance();
        update.GameFile.SetApkPty(checker.GetFreeFilePtr());
        yield return update.GetGameVersion(version =>
            GlobalPath.GAME_VERSION = version is string { Length: > 0 } text ? text : "0");
        while (GlobalPath.GAME_VERSION.Length == 0) yield return null;

        DebugConsole.LogError("GET_CLIENT_CONF = " + GetClientConfigUrl(), 2);
        RequestClientConfiguration(firstTry: true);
        while (string.IsNullOrEmpty(GlobalPath.GET_CLIENT_CONF)) yield return null;

        update.AnalyzeClientConf(GlobalPath.GET_CLIENT_CONF);

        // The built-in settings decide the verbosity from here on. The unlock mark stored in the
        // user settings is not logged: only whether the console is unlocked.
        DebugConsole.setActive(GlobalPath.Settings.getString("debug_tools", "SHOW_LOG", "0") == "1");
        DebugConsole.LogError("SHOW_LOG  " + (GameConfig.IsConsoleUnlocked() ? "unlocked" : "locked"), 2);

        CHttpHelper.SendInformationPoint("3.3");
        yield return InstallStartLuaFile();
    }

    private static T? Find<T>(SceneObject? obj) where T : class =>
        obj == null ? null : obj.GetAll<Component>().OfType<T>().FirstOrDefault();

    private void CreateStartState()
    {
        GameConfig.NeedDecrypt = !string.IsNullOrEmpty(CSecure.getUserKey());
        // The script loader keeps the search list the path table fills.
        if (CoreServices.ScriptSearchPaths is not LuaFileUtils) CoreServices.ScriptSearchPaths = LuaFileUtils.Instance;
        GlobalPath.InitLuaSearchPath();
        _luaStart = new CLuaBase();
        _luaStart.Init(openBaseVesko: false, openTavra: true);
        if (_luaStart.GetLuaState() is { } state) CLuaGlobalFunction.RegisterTavra(state.L);
    }

    // ---- the client-configuration request ------------------------------------------------

    /// <summary>The client-configuration address, built anew for every request.</summary>
    public static string GetClientConfigUrl()
    {
        var settings = GlobalPath.Settings;
        var seconds = (Time.UtcNow - DateTime.UnixEpoch).TotalSeconds;
        var appId = settings.getString("quorinid", "appid", "");
        return string.Format(CultureInfo.InvariantCulture, "{0}&platform_id={1}&app_version={2}&game_version={3}&time={4}{5}",
            settings.getString("app settings", "GET_CLIENT_CONF_EX", ""),
            settings.getString("app settings", "PLATFORM_ID", ""),
            settings.getString("app settings", "app_version", ""),
            GlobalPath.GAME_VERSION,
            seconds.ToString("G15", CultureInfo.InvariantCulture),
            appId.Length > 0 ? "&quorinid=" + appId : "");
    }

    // The engine the request was made in: a fresh engine forgets its objects without destroying them.
    private Scene? _requestWorld;

    private void RequestClientConfiguration(bool firstTry)
    {
        if (firstTry) _requestWorld = Scenes.Kept;
        CHttpHelper.getInstance().AsynWebRequest(GetClientConfigUrl(), firstTry ? "test=1" : "", 2, ConfigurationTimeout, getUrlCallBack);
    }

    /// <summary>The reply of the client-configuration request (on the HTTP worker).</summary>
    public void getUrlCallBack(int retcode, string respone)
    {
        // The start-up waits for this reply before it ends, so a reply to a start-up object gone since
        // (a restart), or made in an engine replaced since, belongs to no start-up: taken, it would set a
        // stale configuration or raise a box in the next one.
        if (!this.IsAlive() || (_requestWorld is not null && !ReferenceEquals(_requestWorld, Scenes.Kept))) return;
        // An empty reply (or one that names no asset address) is a failed try: the start-up waits for a text.
        if (retcode == 200 && !string.IsNullOrWhiteSpace(respone) && !respone.Contains("retcode", StringComparison.Ordinal)
            && CGameUpdate.NamesAssetAddress(respone))
        {
            DebugConsole.LogErrorFile("GET_CLIENT_CONF result = " + respone);
            GlobalPath.GET_CLIENT_CONF = respone;
            return;
        }
        int tries = Interlocked.Increment(ref _tryTimes);
        if (tries < MaxConfigurationTries)
        {
            RequestClientConfiguration(firstTry: false);
            return;
        }
        UpdateServices.MessageBox.show(GlobalLanguage.LValue("LAN_ERROR_Error"), GlobalLanguage.LValue("LAN_Confirm"),
            () => SDKEnter.staticCall("onSDKQuit", "true", null));
    }

    // ---- start-script installation and the start package ----------------------------------

    /// <summary>Routine: installs "start.zip" of the package on a first start, then fetches the
    /// version list and brings the start package up to date.</summary>
    public IEnumerator InstallStartLuaFile()
    {
        var update = CGameUpdate.getInstance();
        using (var fetch = WebFetch.Get(GlobalPath.APK_FILE_PATH + "start.zip"))
        {
            yield return fetch;
            // Installed means the scripts and their version file: an install cut off before its version
            // file was written (an empty "StartScript") is made again.
            bool installed = Directory.Exists(GlobalPath.FILE_PATH + "/StartScript")
                && File.Exists(GlobalPath.FILE_PATH + "/" + VersionFiles.InstalledVersionFileName("start"));
            if (!installed && string.IsNullOrEmpty(fetch.Error))
            {
                var progress = update.GetDelegate("");
                CHttpHelper.SendInformationPoint("3.4.1");
                yield return update.GameFile.unzipPackage(GlobalPath.PATH_DATA, GlobalPath.FILE_CACHE_PATH, progress, "assets/start.zip", 0);
                CHttpHelper.SendInformationPoint("3.4.2");
                yield return update.GameFile.unzipPackage(GlobalPath.FILE_CACHE_PATH + "start.zip", GlobalPath.FILE_CACHE_PATH, progress, null, 1);
                yield return update.GameFile.installPackage(GlobalPath.FILE_CACHE_PATH, GlobalPath.FILE_PATH + "/", progress);
            }
        }
        yield return update.GetUpdateList(fetched =>
        {
            if (fetched is true) StartRoutine(UpdateStartLuaFile());
            else UpdateServices.MessageBox.show(GlobalLanguage.LValue("LAN_NETWORK_ERROR"), GlobalLanguage.LValue("LAN_Confirm"),
                () => StartRoutine(InstallStartLuaFile()));
        });
    }

    private IEnumerator UpdateStartLuaFile()
    {
        int code = 0;
        yield return CGameUpdate.getInstance().UpdatePackage("start", "start", result => code = result is int c ? c : -1);
        if (code == 0 || code == CGameUpdate.UPDATE_NO_SECTION)
        {
            if (code != 0) DebugConsole.LogWarn("the version list has no start package: the installed start scripts run");
            initLua();
            yield break;
        }
        DebugConsole.LogError("start package update failed: " + code.ToString(CultureInfo.InvariantCulture), 2);
        UpdateServices.MessageBox.show(GlobalLanguage.LValue("LAN_NETWORK_ERROR"), GlobalLanguage.LValue("LAN_Confirm"),
            () => StartRoutine(InstallStartLuaFile()));
    }

    private void initLua()
    {
        CHttpHelper.SendInformationPoint("3.7");
        var script = LuaFileUtils.Instance.ReadFileString(StartScript);
        if (_luaStart == null) return;
        if (!string.IsNullOrEmpty(script)) _luaStart.Start(script, ObjectName);
        _luaStart.AsyncCallEvnetDispatch("GAME_START", "", 0);
        CGameUpdate.getInstance()._luaClient = _luaStart;
    }

    // ---- calls of the start script --------------------------------------------------------

    /// <summary>
    /// Discards the installed start scripts and installs them again, from the next frame: the start
    /// script calls this from inside its own state, which cannot be closed during the call, and the
    /// calls it queued before are run by that state's update first.
    /// </summary>
    public void reinstall()
    {
        if (_reinstalling) return;
        _reinstalling = true;
        StartRoutine(ReinstallNextFrame());
    }

    private IEnumerator ReinstallNextFrame()
    {
        yield return null;
        _reinstalling = false;
        _luaStart?.Release();
        CreateStartState();
        CGameFile.DelFolderPath(GlobalPath.PATH_LUA_START);
        CGameFile.DelFile(GlobalPath.FILE_PATH + "/start_version");
        StartRoutine(InstallStartLuaFile());
    }

    /// <summary>Ends the start-up: after 0.5 s the start-up state is freed, this object destroyed and
    /// the main work object made.</summary>
    public void Finish(float destoryTime)
    {
        var update = CGameUpdate.getInstance();
        update._luaClient = null;
        _endTime = destoryTime;
        _finish = true;
        _nowTime = 0;
        update.StopAllRoutines();
        update.Owner.Active = false;
        StartRoutine(Release());
    }

    private IEnumerator Release()
    {
        yield return Wait.Seconds(0.5f);
        CHttpHelper.SendInformationPoint("11");
        _luaStart?.Release();
        _luaStart = null;
        _start = false;
        var update = CGameUpdate.getInstance();
        Owner.Destroy();
        update.Owner.Active = false;
        CMainwork.getInstance();
    }

    public void syncCallLua(string funcName, string param) => _luaStart?.CallEvnetDispatch(funcName, param, 0);

    public void asyncCallLua(string funcName, string param) => _luaStart?.AsyncCallEvnetDispatch(funcName, param, 0);

    public void RegistWrapModule(string strModuleName, string strName)
    {
        if (_luaStart?.GetLuaState() != null) _luaStart.RegisterWrapModule(strModuleName, strName);
    }

    public void ResetGameObjectSize(SceneObject? obj)
    {
        if (!obj.IsAlive()) return;
        obj!.Transform.LocalScale = Vector3.One;
        obj.Transform.LocalPosition = Vector3.Zero;
    }

    public bool init_startlua(CLuaBase LuaBase) => true;
}
