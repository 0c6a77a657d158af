/*
 * Covers how the language table is filled from ini text and how the language is chosen: a stored
 * user setting wins, then the APP_LANGUAGE entry of the app settings, then EN. Each test opens a
 * CoreFixture, so settings and log lines stay in a temporary folder. The table itself is static
 * and not reset by the fixture, which is why Load clears it before each fill.
 */
using System.Text;
using Client.Core;

namespace Client.Tests.Core;

public class GlobalLanguageTests
{
    private static void Load(string text)
    {
        GlobalLanguage.ResetTable();
        GlobalLanguage.LoadLanguageBytes(Encoding.UTF8.GetBytes(text));
    }

    [Fact]
    public void FirstStartTakesTheDefaultAndStoresIt()
    {
        using var fixture = new CoreFixture(withPackage: false);
        Load("[EN]\nLAN_Confirm=OK\n");
        GlobalLanguage.setAppLanualge();
        Assert.Equal("EN", GlobalLanguage.CurrentLanguage);
        Assert.Equal("EN", GlobalConfigure.get_value("APP_LANGUAGE"));
        Assert.Contains("APP_LANGUAGE = EN", File.ReadAllText(GlobalConfigure.p_path_setting));
        Assert.Equal("OK", GlobalLanguage.LAN_Confirm);
    }

    [Fact]
    public void TheBuiltInSettingIsUsedWhenNothingIsStoredAndAStoredLanguageWins()
    {
        using var fixture = new CoreFixture(withPackage: false);
        GlobalPath.Settings.open_string("[app settings]\nAPP_LANGUAGE=DE\n");
        Load("[DE]\nLAN_Confirm=Ja\n[FR]\nLAN_Confirm=Oui\n");
        GlobalLanguage.setAppLanualge();
        Assert.Equal("Ja", GlobalLanguage.LAN_Confirm);

        // Naming a language stores it, so the later call without an argument picks FR although the
        // app settings still say DE.
        GlobalLanguage.setAppLanualge("FR");
        GlobalLanguage.ResetTable();
        Load("[DE]\nLAN_Confirm=Ja\n[FR]\nLAN_Confirm=Oui\n");
        GlobalLanguage.setAppLanualge();
        Assert.Equal("Oui", GlobalLanguage.LAN_Confirm);
    }

    [Fact]
    public void MissingTextsFallBack()
    {
        using var fixture = new CoreFixture(withPackage: false);
        DebugConsole.setActive(true);
        Load("[EN]\nLAN_Confirm=\nLAN_VERSION=v\n");
        // A key with an empty value counts as present and gives ""; the absent LAN_EXIT_GAME gives
        // the fallback "Chinese".
        Assert.Equal("", GlobalLanguage.LAN_Confirm);
        Assert.Equal("v", GlobalLanguage.LanVersion);
        Assert.Equal("Chinese", GlobalLanguage.LAN_EXIT_GAME);

        Assert.False(GlobalLanguage.LType("XX"));
        Assert.Equal("EN", GlobalLanguage.CurrentLanguage);
        Assert.Contains("Error: Languages Table Not Contains Type:XX", CoreFixture.TakeFileLines());

        // Unlike LType, this call does not stay with EN: the lookup goes to the absent section XX,
        // logs the warning and gives the fallback.
        GlobalLanguage.setAppLanualge("XX");
        Assert.Equal("Chinese", GlobalLanguage.LAN_Confirm);
        Assert.Contains("Warn: not contain section:XX", CoreFixture.TakeFileLines());
        GlobalLanguage.ResetTable();
    }
}
