/*
 * Follows user settings from set_value to the file and back through init_user_setting_data, and
 * checks the CFileTable reader on its own. GlobalConfigure keeps the values in a static
 * dictionary, which the fixture replaces for each test along with the folder of the settings file.
 */
using Client.Core;

namespace Client.Tests.Core;

public class UserSettingsTests
{
    private static string SettingsText() => File.ReadAllText(GlobalConfigure.p_path_setting);

    [Fact]
    public void ValuesRoundTripThroughTheFile()
    {
        using var fixture = new CoreFixture(withPackage: false);
        // An empty value for a new key is kept in memory but creates no file; it reaches the disk
        // with the next real change, as "EMPTY = ".
        GlobalConfigure.set_value("EMPTY", "");
        Assert.False(File.Exists(GlobalConfigure.p_path_setting));

        GlobalConfigure.set_value("URL", "a=b = c");
        GlobalConfigure.set_value("K=EY", "v");
        Assert.Equal("EMPTY = \nURL = a=b = c\nK=EY = v\n", SettingsText());

        GlobalConfigure.init_user_setting_data();
        Assert.Equal("", GlobalConfigure.get_value("EMPTY"));
        Assert.Equal("a=b = c", GlobalConfigure.get_value("URL"));
        // A key holding "=" does not survive: the reader splits at the first "=".
        Assert.Equal("", GlobalConfigure.get_value("K=EY"));
        Assert.Equal("EY = v", GlobalConfigure.get_value("K"));
    }

    [Fact]
    public void AnUnchangedValueWritesNothing()
    {
        using var fixture = new CoreFixture(withPackage: false);
        GlobalConfigure.set_value("A", "1");
        // Replaces the file behind the back of GlobalConfigure, so any write by the repeated call
        // would wipe out the marker.
        File.WriteAllText(GlobalConfigure.p_path_setting, "marker");
        GlobalConfigure.set_value("A", "1");
        Assert.Equal("marker", SettingsText());
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("", false)]
    public void CountAssetLevelSwitchesTheCensusOn(string value, bool expected)
    {
        using var fixture = new CoreFixture(withPackage: false);
        // The flag is static and not reset by the fixture, so it is cleared before and after each
        // row.
        GlobalConfigure.CensusAsset = false;
        File.WriteAllText(GlobalConfigure.p_path_setting, "COUNT_ASSET_LEVEL = " + value + "\n");
        GlobalConfigure.init_user_setting_data();
        Assert.Equal(expected, GlobalConfigure.CensusAsset);
        GlobalConfigure.CensusAsset = false;
    }

    [Fact]
    public void TheTableReaderKeepsTheFirstOfTwoKeysAndSkipsLinesWithoutEquals()
    {
        // The first "a" wins here, unlike in IniFile, where a later value replaces an earlier one.
        var table = CFileTable.getFileTable(new StringReader(" a = 1 \nno equals here\na=2\n b=  \n"));
        Assert.Equal(new[] { "a", "b" }, table.Keys);
        Assert.Equal("1", table["a"]);
        Assert.Equal("", table["b"]);
        // A null reader and a path that does not exist both give an empty table, not an exception.
        Assert.Empty(CFileTable.getFileTable(null));
        Assert.Empty(CFileTable.getFileTableAtPath("/nonexistent/user_setting"));
    }
}
