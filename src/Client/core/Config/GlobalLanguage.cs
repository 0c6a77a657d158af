/*
 * Supplies the framework's own texts by looking up a key in the ini section named after the
 * current language. InitLanguageTable fetches the file and passes its bytes to LoadLanguageBytes,
 * while setAppLanualge picks the language from the user settings or the built-in ones. Both
 * results are static state that LValue combines at each read, so a text follows a language switch
 * at once and reads as MissingText until the table is loaded. GlobalConfigure must have read its
 * file before a language is chosen here.
 */
using System.Collections;
using Tavra;

namespace Client.Core;

/// <summary>
/// The texts the framework shows around the scripts, from "applanguage.ini" in the package's
/// streaming folder (a section per language); the chosen language is kept in the user settings.
/// </summary>
public static class GlobalLanguage
{
    public const string LanguageFile = "applanguage.ini";
    public const string LanguageSetting = "APP_LANGUAGE";
    /// <summary>The text of a key the current language lacks.</summary>
    public const string MissingText = "Chinese";

    private static IniFile mLanguageTable = new();
    /// <summary>
    /// Doubles as the section name in the table, so it must match a section of the language file
    /// exactly as IniFile compares names.
    /// </summary>
    private static string mLType = "EN";

    public static IniFile Table => mLanguageTable;

    public static string CurrentLanguage => mLType;

    public static string LValue(string key) => mLanguageTable.getString(mLType, key, MissingText);

    /// <summary>Routine: reads "applanguage.ini" of the package's streaming folder into the table.</summary>
    public static IEnumerator InitLanguageTable()
    {
        var path = GlobalPath.PATH_STREAMINGASSETS + "/" + LanguageFile;
        using var fetch = WebFetch.Get(path);
        // Hands the fetch to whatever drives the routine; Error and Bytes are read only after it
        // resumes, and the using keeps the fetch open across that wait.
        yield return fetch;
        // A failed fetch is only logged: the routine still ends normally and the table keeps what
        // it held.
        if (string.IsNullOrEmpty(fetch.Error)) LoadLanguageBytes(fetch.Bytes);
        else DebugConsole.LogError("InitLanguageTable:[" + path + "] error:[" + fetch.Error + "] ", 2);
    }

    /// <summary>Adds a language file's text to the table.</summary>
    public static void LoadLanguageBytes(byte[] bytes) => mLanguageTable.open_bytes(bytes);

    /// <summary>Starts an empty table (a restart reads the file again).</summary>
    public static void ResetTable()
    {
        // A new object replaces the table, so a reference taken earlier from Table keeps the old
        // texts. The stored language is untouched, and setAppLanualge brings it back.
        mLanguageTable = new IniFile();
        mLType = "EN";
    }

    /// <summary>Chooses the language at start-up: the stored one, else the built-in setting
    /// (default the current language), which is then stored.</summary>
    public static void setAppLanualge()
    {
        // An absent key reads as "", which counts as no choice. Were the settings not loaded yet,
        // the branch below would run and set_value would rewrite the file from a map holding
        // little but this key.
        var stored = GlobalConfigure.get_value(LanguageSetting);
        if (!string.IsNullOrEmpty(stored))
        {
            mLType = stored;
            return;
        }
        // With no built-in entry after a reset, "EN" is chosen and stored; later starts then
        // return above and no longer consult the built-in setting.
        mLType = GlobalPath.Settings.getString("app settings", LanguageSetting, mLType);
        GlobalConfigure.set_value(LanguageSetting, mLType);
    }

    /// <summary>
    /// Switches and stores without looking for a section of that name, unlike LType.
    /// </summary>
    public static void setAppLanualge(string strLangType)
    {
        mLType = strLangType;
        GlobalConfigure.set_value(LanguageSetting, strLangType);
    }

    /// <summary>
    /// Reads the stored choice, not the active one: with "EN" stored, a successful LType("FR")
    /// makes CurrentLanguage "FR" while this still gives "EN".
    /// </summary>
    public static string getAppLanguage() => GlobalConfigure.get_value(LanguageSetting);

    /// <summary>
    /// Switches for this run only, as nothing is stored. The table must already hold the section;
    /// otherwise the language stays as it was and the result is false.
    /// </summary>
    public static bool LType(string type)
    {
        if (mLanguageTable.checkSection(type))
        {
            mLType = type;
            return true;
        }
        DebugConsole.LogError("Languages Table Not Contains Type:" + type, 2);
        return false;
    }

    public static string LAN_Check_Version => LValue("LAN_Check_Version");
    public static string LAN_Start_Download => LValue("LAN_Start_Download");
    public static string LAN_Start_UnZip => LValue("LAN_Start_UnZip");
    public static string LAN_Start_Ugrade => LValue("LAN_Start_Ugrade");
    public static string LAN_Ugrade_Finish => LValue("LAN_Ugrade_Finish");
    public static string LAN_Start_Init => LValue("LAN_Start_Init");
    public static string LAN_Ugrade_File_Count => LValue("LAN_Ugrade_File_Count");
    public static string LAN_Double_Click_Update => LValue("LAN_Double_Click_Update");
    public static string LAN_Start_Install_Game => LValue("LAN_Start_Install_Game");
    public static string LAN_Install_Game => LValue("LAN_Install_Game");
    public static string LAN_MainWork_UI => LValue("LAN_MainWork_UI");
    public static string LAN_MainWork_Resource => LValue("LAN_MainWork_Resource");
    public static string LAN_MainWork_NetThread => LValue("LAN_MainWork_NetThread");
    public static string LAN_MainWork_MainThread => LValue("LAN_MainWork_MainThread");
    public static string LAN_MainWork_Finish => LValue("LAN_MainWork_Finish");
    public static string LAN_TAG_MainWork_Loading => LValue("LAN_TAG_MainWork_Loading");
    public static string LAN_ERROR_Script_Exception => LValue("LAN_ERROR_Script_Exception");
    public static string LAN_ERROR_Socket_Exception => LValue("LAN_ERROR_Socket_Exception");
    public static string LAN_NETWORK_ERROR => LValue("LAN_NETWORK_ERROR");
    public static string LAN_Init_Asset => LValue("LAN_Init_Asset");
    public static string LAN_ERROR_Error => LValue("LAN_ERROR_Error");
    public static string LAN_APK_OLD_ERROR => LValue("LAN_APK_OLD_ERROR");
    public static string LAN_UPDATE_TIPS => LValue("LAN_UPDATE_TIPS");
    public static string LAN_Confirm => LValue("LAN_Confirm");
    public static string LAN_UNZIP_TIPS => LValue("LAN_UNZIP_TIPS");
    public static string LAN_EXIT_GAME => LValue("LAN_EXIT_GAME");
    public static string LAN_Start_Update => LValue("LAN_Start_Update");
    /// <summary>
    /// Here the property name differs from its key; the language file must use the quoted key.
    /// </summary>
    public static string LanVersion => LValue("LAN_VERSION");
    public static string LanErrorScriptNotFind => LValue("LAN_ERROR_SCRIPT_NOT_FIND");
}
