using Client.Core;
using Client.Script;
using Client.Update;
using Tavra;

namespace Client.Audio;

/// <summary>
/// Voice messages for the scripts: configures the voice-chat layer, guards every message operation
/// behind the service's message key, keeps the record and download folders inside the voice cache,
/// polls the layer each frame and turns its completions into events handed at once to the main script.
/// File names and paths from scripts may come from other players' messages: a name must stay in its
/// folder and a path must lie inside the voice cache, or the call is refused and touches nothing.
/// </summary>
public sealed class CVoiceManager : Component
{
    public const string ApplyMessageKeyEvent = "VOICE_APPLY_MESSAGE_KEY_RESULT";
    public const string UploadEvent = "VOICE_UPLOAD_RECCORD_RESULT";
    public const string DownloadEvent = "VOICE_DOWNLOAD_RECCORD_RESULT";
    public const string PlayEvent = "VOICE_PLAY_RECCORD_RESULT";
    public const string SpeechToTextEvent = "VOICE_SPEECH_TO_TEXT_RESULT";
    public const string NoKeyError = "Not have MessageKey";
    public const string NoOpenIdError = "OpenID can not null";

    /// <summary>The settings section with the service's address and the prepared recording.</summary>
    public const string SettingsSection = "voice";
    public const string ServiceSetting = "VOICE_SERVICE_URL";
    public const string RecordingSetting = "VOICE_RECORDING";

    private const string EventDispatch = "Execute_eventDispatch";

    private static CVoiceManager? _instance;
    private static Scene? _world;

    private string _recordFile = "recording.dat";
    private string _downloadFile = "download.dat";
    private string _openID = "";
    private VoiceChatEngine? _voiceengine;
    private bool _haveMessageKey;
    private bool _subscribed;
    private string _recordPath = GlobalPath.PATH_VOICE_CACHE + "record/";
    private string _downloadPath = GlobalPath.PATH_VOICE_CACHE + "download/";

    /// <summary>The manager, made on its own object under the root object when there is none.</summary>
    public static CVoiceManager getInstance()
    {
        // A fresh engine forgets its objects without destroying them: look again.
        if (_instance.IsAlive() && ReferenceEquals(_world, Scenes.Kept)) return _instance!;
        _instance = null;
        var obj = new SceneObject(nameof(CVoiceManager));
        var manager = obj.Add<CVoiceManager>();
        CRoot.AddChild(obj);
        if (!CRoot.RootGameObject.IsAlive()) obj.KeepAcrossSceneLoads();
        return manager;
    }

    /// <summary>Default file name of recordings, uploads and downloads.</summary>
    public string RecordFile
    {
        get => _recordFile;
        set => _recordFile = value ?? "";
    }

    /// <summary>Kept for the scripts; the manager itself never reads it.</summary>
    public string DownloadFile
    {
        get => _downloadFile;
        set => _downloadFile = value ?? "";
    }

    /// <summary>The player's identity at the voice service, set before <see cref="init"/>.</summary>
    public string OpenID
    {
        set => _openID = value ?? "";
    }

    /// <summary>The voice-chat layer; null until <see cref="init"/>.</summary>
    public VoiceChatEngine? voiceengine => _voiceengine;

    public bool HaveMessageKey => _haveMessageKey;

    /// <summary>The record folder, ending in "/"; only a folder inside the voice cache is taken.</summary>
    public string recordPath
    {
        get => _recordPath;
        set => _recordPath = CacheFolder("recordPath", value) ?? _recordPath;
    }

    /// <summary>The download folder, ending in "/"; only a folder inside the voice cache is taken.</summary>
    public string downloadPath
    {
        get => _downloadPath;
        set => _downloadPath = CacheFolder("downloadPath", value) ?? _downloadPath;
    }

    protected override void Awake()
    {
        if (_instance == null)
        {
            _instance = this;
            _world = Scenes.Kept;
        }
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
        _voiceengine?.Dispose();
        _voiceengine = null;
    }

    // The layer's completions come from inside its poll, here on the main thread.
    protected override void OnFrame() => _voiceengine?.Poll();

    /// <summary>Empties the record and download folders, clears the key, and configures the voice-chat
    /// layer with the application info; the layer's five completions are subscribed once, however often
    /// this runs (a second subscription would hand every later completion to the scripts twice).</summary>
    public void init()
    {
        if (_openID.Length == 0)
        {
            DebugConsole.LogError(NoOpenIdError, 2);
            return;
        }
        CVoiceFile.checkDirectoryAndCreate(GlobalPath.PATH_VOICE_CACHE);
        foreach (var folder in new[] { _recordPath, _downloadPath })
        {
            if (Directory.Exists(folder)) CGameFile.DelFolder(new DirectoryInfo(folder));
            else CVoiceFile.checkDirectoryAndCreate(folder);
        }
        _haveMessageKey = false;

        var engine = _voiceengine ??= new VoiceChatEngine();
        var settings = GlobalPath.Settings;
        engine.ServiceAddress = settings.getString(SettingsSection, ServiceSetting, "");
        string recording = settings.getString(SettingsSection, RecordingSetting, "");
        engine.PreparedRecording = recording.Length == 0 ? "" : GlobalPath.PATH_STREAMINGASSETS + "/" + recording;
        engine.SetAppInfo(CSecure.getVoiceAppId(), CSecure.getVoiceAppKey(), _openID);
        var code = engine.Init();
        if (code != VoiceCode.OK) DebugConsole.LogError("voice: the voice service is not set up (" + code + ")", 2);
        if (_subscribed) return;
        _subscribed = true;
        engine.OnApplyMessageKeyComplete += OnApplyMessageKey;
        engine.OnUploadFileComplete += OnUpload;
        engine.OnDownloadFileComplete += OnDownload;
        engine.OnPlayRecordedFileComplete += OnPlayed;
        engine.OnSpeechToText += OnSpeechToText;
    }

    public void ApplyMessageKey(int timeout) => _voiceengine?.ApplyMessageKey(timeout);

    /// <summary>Starts recording into the record folder (a null or empty name is <see cref="RecordFile"/>).</summary>
    public void StartOfflineMessage(string? strFileName)
    {
        if (!HasKey() || FileName("StartOfflineMessage", strFileName) is not { } name) return;
        _voiceengine?.SetMode(VoiceChatEngine.MessageModeOffline);
        _voiceengine?.StartRecording(_recordPath + name);
    }

    public void StopOfflineMessage() => _voiceengine?.StopRecording();

    public void UploadReccordFile(string? strFileName, int timeOut)
    {
        if (!HasKey() || FileName("UploadReccordFile", strFileName) is not { } name) return;
        _voiceengine?.UploadRecordedFile(_recordPath + name, timeOut);
    }

    /// <summary>Downloads the message into the download folder (a null or empty name is <see cref="RecordFile"/>).</summary>
    public void DownLoadRecordFile(string? fileid, string? strFileName, int timeOut)
    {
        if (!HasKey() || FileName("DownLoadRecordFile", strFileName) is not { } name) return;
        _voiceengine?.DownloadRecordedFile(fileid ?? "", _downloadPath + name, timeOut);
    }

    /// <summary>Plays a file of the voice cache; the event comes once it has played.</summary>
    public void PlayDownLoadRecord(string? strFilePath)
    {
        if (!HasKey() || VoicePaths.Inside("PlayDownLoadRecord", strFilePath ?? "") is not { } path) return;
        _voiceengine?.PlayRecordedFile(path);
    }

    public void StopPlayRecord() => _voiceengine?.StopPlayFile();

    /// <summary>Asks for the text of a message; the language code goes to the service as it is.</summary>
    public void SpeechToText(string? fileid, int language, int timeOut)
    {
        if (!HasKey()) return;
        _voiceengine?.SpeechToText(fileid ?? "", language, timeOut);
    }

    /// <summary>The size and seconds of a file of the voice cache; both 0 for a missing file (or one refused).</summary>
    public StructVoiceData GetVoiceParam(string? strFilePath)
    {
        var data = new StructVoiceData();
        if (VoicePaths.Inside("GetVoiceParam", strFilePath ?? "") is not { } path || !File.Exists(path)) return data;
        if (_voiceengine?.GetFileParam(path, out int size, out float seconds) == VoiceCode.OK)
        {
            data.size = size;
            data.seconds = seconds;
        }
        return data;
    }

    /// <summary>Moves the source to the target when the source exists; both must lie inside the voice
    /// cache. A failing move is thrown to the calling script.</summary>
    public void RenameFile(string? strSourcePath, string? strTargetPath)
    {
        if (VoicePaths.Inside("RenameFile", strSourcePath ?? "") is not { } source ||
            VoicePaths.Inside("RenameFile", strTargetPath ?? "") is not { } target) return;
        if (File.Exists(source)) File.Move(source, target, overwrite: true);
    }

    /// <summary>Deletes a file of the voice cache when it exists.</summary>
    public void DelFile(string? strPath)
    {
        if (VoicePaths.Inside("DelFile", strPath ?? "") is not { } path) return;
        CGameFile.DelFile(path);
    }

    private bool HasKey()
    {
        if (_haveMessageKey) return true;
        DebugConsole.LogError(NoKeyError, 2);
        return false;
    }

    private string? FileName(string what, string? name)
    {
        string chosen = string.IsNullOrEmpty(name) ? _recordFile : name;
        return VoicePaths.IsPlainName(what, chosen) ? chosen : null;
    }

    private static string? CacheFolder(string what, string? folder) =>
        VoicePaths.Inside(what, folder ?? "") is { } full ? full + "/" : null;

    private void OnApplyMessageKey(VoiceCode code)
    {
        Dispatch(ApplyMessageKeyEvent, code.ToString());
        // Set after the event: its own handler still sees the flag false.
        if (code == VoiceCode.MESSAGE_KEY_GRANTED) _haveMessageKey = true;
    }

    private void OnUpload(VoiceCode code, string path, string fileId) => Dispatch(UploadEvent, WithFileParam(code, path, fileId));

    private void OnDownload(VoiceCode code, string path, string fileId) => Dispatch(DownloadEvent, WithFileParam(code, path, fileId));

    private void OnPlayed(VoiceCode code, string path) =>
        Dispatch(PlayEvent, new StructVoiceData { code = code.ToString(), filepath = path });

    private void OnSpeechToText(VoiceCode code, string fileId, string text) =>
        Dispatch(SpeechToTextEvent, new StructVoiceData { code = code.ToString(), fileid = fileId, result = text });

    // Size and seconds of the reported file, whatever the code.
    private StructVoiceData WithFileParam(VoiceCode code, string path, string fileId)
    {
        var data = new StructVoiceData { code = code.ToString(), filepath = path, fileid = fileId };
        if (_voiceengine?.GetFileParam(path, out int size, out float seconds) == VoiceCode.OK)
        {
            data.size = size;
            data.seconds = seconds;
        }
        return data;
    }

    private static void Dispatch(string name, object value) =>
        ScriptServices.MainWork?.MainLua?.SyncCallLua(EventDispatch, name, value, 0, false);
}
