using System.Text;

namespace Client.Core;

/// <summary>
/// The user settings store: key and value texts kept in "user_setting" in the data folder,
/// one "key = value" line each, rewritten whole on every change; plus switches that scripts
/// and the start-up set. It does not override the built-in settings.
/// </summary>
public static class GlobalConfigure
{
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    public static string p_path_setting = Tavra.Application.DataFolder + "/user_setting";
    public static OrderedDictionary<string, string> m_dicSettingDatas = new(StringComparer.Ordinal);

    public static float EscapeTimeDistance { get; set; } = 3f;
    public static bool MERGE_THREAD { get; set; }
    public static bool VESKO { get; set; } = true;
    public static bool OPEN_STREAM_ASSET { get; set; }
    public static bool CensusAsset { get; set; }
    public static int PlayerLevel { get; set; } = 1;

    /// <summary>Replaces the settings with the file's; "COUNT_ASSET_LEVEL" "1" switches the census on.</summary>
    public static void init_user_setting_data()
    {
        m_dicSettingDatas = CFileTable.getFileTableAtPath(p_path_setting);
        if (get_value("COUNT_ASSET_LEVEL") == "1") CensusAsset = true;
    }

    public static string get_value(string key)
    {
        var map = m_dicSettingDatas;
        lock (map) return map.TryGetValue(key, out var value) ? value : "";
    }

    /// <summary>
    /// Stores a value and writes the file when it changed. A write error reaches the caller. A key or
    /// value holding a line break is refused with an error and nothing changes: the file has one
    /// setting a line and no escape, so it would come back as settings of its own.
    /// </summary>
    public static void set_value(string key, string value)
    {
        if (HasLineBreak(key) || HasLineBreak(value))
        {
            DebugConsole.LogError("setting not stored, its key or value holds a line break: " + key.ReplaceLineEndings(" "));
            return;
        }
        var map = m_dicSettingDatas;
        lock (map)
        {
            if (!map.TryGetValue(key, out var old))
            {
                old = "";
                map.Add(key, old);
            }
            if (old == value) return;
            map[key] = value;
            save_setting();
        }
    }

    /// <summary>Writes the whole map, replacing the file (through a temporary file, so a failed
    /// write leaves the previous settings in place).</summary>
    public static void save_setting()
    {
        var text = new StringBuilder();
        var map = m_dicSettingDatas;
        lock (map)
        {
            foreach (var (key, value) in map) text.Append(key).Append(" = ").Append(value).Append('\n');
        }
        var temp = p_path_setting + ".tmp";
        File.WriteAllText(temp, text.ToString(), Utf8NoBom);
        File.Move(temp, p_path_setting, overwrite: true);
    }

    internal static bool HasLineBreak(string text) => text.AsSpan().IndexOfAny('\n', '\r') >= 0;
}
