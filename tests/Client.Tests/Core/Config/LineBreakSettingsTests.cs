/*
 * Tries to smuggle extra entries into the user settings and ini documents through line breaks, and
 * checks that memory, file and log agree on the refusal. It also checks that ini bytes are read as
 * UTF-8 whatever mark precedes them, and that an io log stays in the folder where it was opened.
 * The fixture supplies the temporary files and the queue of log lines.
 */
using System.Text;
using Client.Core;

namespace Client.Tests.Core;

/// <summary>Settings files have one entry a line and no escape: a line break in a name or value is refused.</summary>
public class LineBreakSettingsTests
{
    [Theory]
    [InlineData("NAME", "x\nSHOW_LOG = forged")]
    [InlineData("NAME", "x\rSHOW_LOG = forged")]
    [InlineData("NAME\nSHOW_LOG", "forged")]
    public void A_user_setting_with_a_line_break_is_refused_and_nothing_changes(string key, string value)
    {
        using var fixture = new CoreFixture(withPackage: false);
        GlobalConfigure.set_value("NAME", "before");
        var file = File.ReadAllText(GlobalConfigure.p_path_setting);
        // Discards the lines queued during the set-up, so the check below sees only what the
        // refused call logs.
        CoreFixture.TakeFileLines();

        GlobalConfigure.set_value(key, value);
        Assert.Equal("before", GlobalConfigure.get_value("NAME"));
        Assert.Equal(file, File.ReadAllText(GlobalConfigure.p_path_setting));
        Assert.Single(GlobalConfigure.m_dicSettingDatas);
        Assert.Contains(CoreFixture.TakeFileLines(), l => l.StartsWith("Error: setting not stored", StringComparison.Ordinal));
        // Reads the settings again from disk, which shows that the forged SHOW_LOG is absent from
        // the file as well as from memory.
        GlobalConfigure.init_user_setting_data();
        Assert.Equal("", GlobalConfigure.get_value("SHOW_LOG"));
    }

    [Theory]
    [InlineData("s", "k", "v\n[t]\nforged=1")]
    [InlineData("s", "k\nforged", "1")]
    [InlineData("s]\n[t", "forged", "1")]
    [InlineData("s", "k", "v\r")]
    public void An_ini_entry_with_a_line_break_is_refused_and_the_document_stays(string section, string key, string value)
    {
        using var fixture = new CoreFixture(withPackage: false);
        var ini = new IniFile();
        ini.setString("s", "k", "before");
        CoreFixture.TakeFileLines();
        // A line break is logged and ignored here, whereas the other unstorable entries throw an
        // ArgumentException. Both setters refuse on their own, hence the two error lines expected
        // below.
        ini.setString(section, key, value);
        ini.setSection(section, new OrderedDictionary<string, string> { [key] = value });
        Assert.Equal("[s]\nk=before\n", ini.serialize());
        Assert.Equal(2, CoreFixture.TakeFileLines().Count(l => l.StartsWith("Error: ini entry not stored", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF }, "v")]
    [InlineData(new byte[] { 0xFF, 0xFE }, "v")]
    [InlineData(new byte[] { 0xFE, 0xFF }, "v")]
    [InlineData(new byte[] { 0xFF, 0xFE, 0, 0 }, "v")]
    [InlineData(new byte[] { 0, 0, 0xFE, 0xFF }, "v")]
    public void An_ini_file_is_utf8_whatever_mark_it_starts_with(byte[] mark, string expected)
    {
        var ini = new IniFile();
        // The line break after the mark keeps "[s]" on a line of its own, whatever the mark's
        // bytes decode to. The UTF-16 and UTF-32 marks must not switch the decoding, since the
        // text after them is UTF-8.
        ini.open_bytes(mark.Concat(Encoding.UTF8.GetBytes("\n[s]\nk=v\n")).ToArray());
        Assert.Equal(expected, ini.getString("s", "k", "<missing>"));
        Assert.Equal(["s"], ini.SectionNames);
    }

    [Fact]
    public void An_io_log_is_written_to_the_data_folder_it_opened_in()
    {
        using var fixture = new CoreFixture(withPackage: false);
        DebugConsole.setActive(true);
        DebugConsole.logIO("one", "net");
        var elsewhere = Path.Combine(fixture.Root, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        // The base folder changes while the "net" log is already open; the second line must still
        // join the first in the old folder.
        GlobalPath.PATH_PERSISIONTENTDATA = elsewhere;
        DebugConsole.logIO("two", "net");
        DebugConsole.getInstance().saveIOLog();
        Assert.Equal("one\ntwo\n", File.ReadAllText(Path.Combine(fixture.DataFolder, "net.txt")));
        Assert.Empty(Directory.GetFiles(elsewhere));
    }
}
