/*
 * Runs the start-up routines that load settings and language files from the package, and checks
 * the text conversions of CDataRead. The routines are enumerators, so Run steps them by hand in
 * place of an engine loop. WritePackage must come before the routine that reads the package, and
 * later settings files override earlier ones key by key.
 */
using System.Collections;
using Client.Core;
using Tavra;

namespace Client.Tests.Core;

public class SettingsFilesTests
{
    /// <summary>Runs a routine by hand, waiting for each asynchronous step it yields.</summary>
    private static void Run(IEnumerator routine)
    {
        while (routine.MoveNext())
        {
            // Only asynchronous operations are waited for; anything else yielded is stepped over
            // at once. A request that hangs fails the test after ten seconds instead of blocking
            // it.
            if (routine.Current is AsyncOperation operation)
                Assert.True(SpinWait.SpinUntil(() => operation.IsDone, TimeSpan.FromSeconds(10)), "request did not finish");
        }
    }

    [Fact]
    public void TheSettingsFilesMergeInOrder()
    {
        using var fixture = new CoreFixture(withPackage: false);
        fixture.WritePackage(new Dictionary<string, string>
        {
            ["assets/settings.ini"] = "[app settings]\nA=settings\nB=settings\n[network_selections]\ndefault_settings=lan\n",
            ["assets/vendor_settings.ini"] = "[app settings]\nB=vendor\nC=vendor\n",
            ["assets/extra.ini"] = "[app settings]\nC=extra\n",
        });
        Run(GlobalPath.init_global_path());
        Assert.Equal("lan", GlobalPath.Network_Selection);
        Run(GlobalPath.init_user_path("extra.ini"));
        var settings = GlobalPath.Settings;
        // A is only in settings.ini, B is overridden by the vendor file, and C passes from vendor
        // to extra, so each file wins exactly once.
        Assert.Equal(new[] { "settings", "vendor", "extra" },
            new[] { "A", "B", "C" }.Select(k => settings.getString("app settings", k, "")));
    }

    [Fact]
    public void AMissingSettingsFileCostsOnlyItsValues()
    {
        using var fixture = new CoreFixture(withPackage: false);
        DebugConsole.setActive(true);
        fixture.WritePackage(new Dictionary<string, string> { ["assets/vendor_settings.ini"] = "[app settings]\nB=vendor\n" });
        Run(GlobalPath.init_global_path());
        Run(GlobalPath.init_user_path("absent.ini"));
        Assert.Equal("vendor", GlobalPath.Settings.getString("app settings", "B", ""));
        Assert.Equal("debug_network_settings", GlobalPath.Network_Selection);
        // One warning each for settings.ini and absent.ini; the vendor file between them is still
        // merged.
        Assert.Equal(2, CoreFixture.TakeFileLines().Count(l => l.StartsWith("Warn: www stream error(", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheLanguageFileIsReadFromThePackage()
    {
        using var fixture = new CoreFixture(withPackage: false);
        GlobalLanguage.ResetTable();
        // No package has been written yet, so this run only logs an error. The second run then has
        // to fill the table, which shows that a failed attempt does not block a retry.
        Run(GlobalLanguage.InitLanguageTable());
        Assert.Contains(CoreFixture.TakeFileLines(), l => l.StartsWith("Error: InitLanguageTable:[", StringComparison.Ordinal) && l.EndsWith("] ", StringComparison.Ordinal));

        fixture.WritePackage(new Dictionary<string, string> { ["assets/applanguage.ini"] = "[EN]\nLAN_Confirm=OK\n" });
        Run(GlobalLanguage.InitLanguageTable());
        Assert.Equal("OK", GlobalLanguage.LAN_Confirm);
        GlobalLanguage.ResetTable();
    }

    [Fact]
    public void VectorAndColourTexts()
    {
        var color = CDataRead.readColor("1,0.5,0.25,0");
        // The first number of a colour text is alpha: "1,0.5,0.25,0" gives A 1, R 0.5, G 0.25 and
        // B 0.
        Assert.Equal((0.5f, 0.25f, 0f, 1f), (color.R, color.G, color.B, color.A));
        // Exponents are accepted and a surplus fourth number is ignored.
        Assert.Equal(new Vector3(1, -2, 3e2f), CDataRead.getOneValue(typeof(Vector3), "1,-2,3e2,9"));
        Assert.Equal(new Vector2(1, 2), CDataRead.readVector2("1,2"));
        Assert.Equal(new Quaternion(0, 0, 0, 1), CDataRead.readQuaternion("0,0,0,1"));
        var given = new Color(1, 0, 0);
        Assert.Equal(given, CDataRead.getOneValue(typeof(Color), given));
        // Too few numbers fail on the index, while a part that is no number, or an input that is
        // neither text nor the wanted type, fails as a cast.
        Assert.Throws<IndexOutOfRangeException>(() => CDataRead.readVector3("1,2"));
        Assert.Throws<InvalidCastException>(() => CDataRead.getOneValue(typeof(Vector2), 5));
        Assert.Throws<InvalidCastException>(() => CDataRead.readVector2("1,x"));
    }
}
