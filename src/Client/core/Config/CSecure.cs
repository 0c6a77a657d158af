using System.Security.Cryptography;
using System.Text;
using Tavra;

namespace Client.Core;

/// <summary>
/// Hands out the build secrets: the user key the native library deciphers scripts and maps
/// with, and the console code. They come from the build settings file inside the installed
/// package (<see cref="BuildSettingsEntry"/>), read once on first use, and can be overridden by
/// the environment; likewise the voice service's application id and key. This is the only place that
/// reads them; none is ever logged or shown.
/// </summary>
public static class CSecure
{
    /// <summary>The package entry that holds the build settings.</summary>
    public const string BuildSettingsEntry = "assets/build_settings.ini";
    public const string BuildSection = "build";
    public const string UserKeyName = "USER_KEY";
    public const string ConsoleCodeName = "CONSOLE_CODE";
    public const string UserKeyEnvironment = "TAVRA_USER_KEY";
    public const string ConsoleCodeEnvironment = "TAVRA_CONSOLE_CODE";
    public const string VoiceAppIdName = "VOICE_APP_ID";
    public const string VoiceAppKeyName = "VOICE_APP_KEY";
    public const string VoiceAppIdEnvironment = "TAVRA_VOICE_APP_ID";
    public const string VoiceAppKeyEnvironment = "TAVRA_VOICE_APP_KEY";

    private static readonly object _loadLock = new();
    private static Secrets? _secrets;

    private sealed record Secrets(string UserKey, string ConsoleCode, string VoiceAppId, string VoiceAppKey);

    public static string getUserKey() => Load().UserKey;

    public static string getFileMapKey() => Load().UserKey;

    /// <summary>The voice service's application id (empty when the build has none).</summary>
    public static string getVoiceAppId() => Load().VoiceAppId;

    /// <summary>The voice service's application key (empty when the build has none).</summary>
    public static string getVoiceAppKey() => Load().VoiceAppKey;

    public static string getAssetsKey() => "";

    public static string getBaseKey() => "";

    public static string getPrefixName() => "";

    /// <summary>Whether a typed text is the console code (compared in fixed time; never true
    /// when no console code is set).</summary>
    public static bool IsConsoleCode(string? typed)
    {
        var code = Load().ConsoleCode;
        if (code.Length == 0 || string.IsNullOrEmpty(typed)) return false;
        return CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(typed), Encoding.UTF8.GetBytes(code));
    }

    /// <summary>The mark that records an unlocked console in the user settings: HMAC-SHA256 of
    /// the console code keyed with the user key, lower-case hex; empty when no code is set.</summary>
    public static string ConsoleUnlockMark()
    {
        var secrets = Load();
        if (secrets.ConsoleCode.Length == 0) return "";
        var mac = HMACSHA256.HashData(Encoding.UTF8.GetBytes(secrets.UserKey), Encoding.UTF8.GetBytes(secrets.ConsoleCode));
        return Convert.ToHexStringLower(mac);
    }

    /// <summary>Forgets the secrets so the next use reads them again (after the package moved).</summary>
    public static void Reload()
    {
        lock (_loadLock) _secrets = null;
    }

    private static Secrets Load()
    {
        var secrets = _secrets;
        if (secrets != null) return secrets;
        lock (_loadLock)
        {
            if (_secrets != null) return _secrets;
            var settings = ReadBuildSettings();
            _secrets = new Secrets(
                Override(UserKeyEnvironment, settings.getString(BuildSection, UserKeyName, "")),
                Override(ConsoleCodeEnvironment, settings.getString(BuildSection, ConsoleCodeName, "")),
                Override(VoiceAppIdEnvironment, settings.getString(BuildSection, VoiceAppIdName, "")),
                Override(VoiceAppKeyEnvironment, settings.getString(BuildSection, VoiceAppKeyName, "")));
            return _secrets;
        }
    }

    private static string Override(string variable, string value)
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(variable);
        return string.IsNullOrEmpty(fromEnvironment) ? value : fromEnvironment;
    }

    private static IniFile ReadBuildSettings()
    {
        var settings = new IniFile();
        var path = GlobalPath.PATH_DATA + "!" + BuildSettingsEntry;
        try
        {
            settings.open_bytes(PackageReader.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
        {
            // The message names the file and the failure, never a value from it.
            DebugConsole.LogError("build settings: cannot read " + path + ": " + e.Message, 2);
        }
        return settings;
    }
}
