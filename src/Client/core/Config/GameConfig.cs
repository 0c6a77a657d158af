namespace Client.Core;

/// <summary>
/// Built-in switches, and the console unlock. The user settings keep only a keyed hash of the
/// console code under "SHOW_LOG", never the code; the code itself stays in <see cref="CSecure"/>.
/// </summary>
public static class GameConfig
{
    public const string ConsoleUnlockSetting = "SHOW_LOG";

    public static bool SOURCE_MAP { get; set; } = true;
    public static bool NeedDecrypt { get; set; }
    public static bool LOAD_PREFAB { get; set; }

    /// <summary>Whether the user settings record an unlocked console.</summary>
    public static bool IsConsoleUnlocked()
    {
        var mark = CSecure.ConsoleUnlockMark();
        if (mark.Length == 0) return false;
        var stored = GlobalConfigure.get_value(ConsoleUnlockSetting);
        return System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(
            System.Text.Encoding.ASCII.GetBytes(stored), System.Text.Encoding.ASCII.GetBytes(mark));
    }

    /// <summary>Records an unlocked console when <paramref name="typedCode"/> is the console code;
    /// false (and nothing stored) otherwise.</summary>
    public static bool UnlockConsole(string? typedCode)
    {
        if (!CSecure.IsConsoleCode(typedCode)) return false;
        GlobalConfigure.set_value(ConsoleUnlockSetting, CSecure.ConsoleUnlockMark());
        return true;
    }
}
