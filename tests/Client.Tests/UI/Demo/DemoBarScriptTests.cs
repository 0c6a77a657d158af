using Client.Script;
using Client.Tests.Script;
using Vesko;

namespace Client.Tests.UI;

/// <summary>
/// The demo bar's script (content/scripts/DemoBar.lua) on stand-ins of the resource table and the UI
/// manager, which record what it loads, registers and gives back, and what it prints.
/// </summary>
public sealed class DemoBarScriptTests : IDisposable
{
    private readonly LuaState state = ScriptHost.CreateState(openBaseVesko: false, openTavra: false, "demo bar");

    /// <summary>
    /// Every recorded call appends one line to the global Log. The name ui_missing returns nil to
    /// play a failed load. DemoText is put into package.loaded, so a require of it finds this table
    /// and reads no file.
    /// </summary>
    private const string StandIns = """
        Log = {}
        local function add(line) Log[#Log + 1] = line end
        function print(...) add("print " .. table.concat({...}, " ")) end
        function print_error(...) add("error " .. table.concat({...}, " ")) end
        local manager = {}
        function manager:AddViewBase(name, view) add("add " .. name) end
        function manager:RemoveViewBase(name) add("remove " .. name) end
        CRynUIManager = { getInstance = function() return manager end }
        ResourceMgr = {
          load = function(name) add("load " .. name) if name == "ui_missing" then return nil end return { name = name } end,
          getComponent = function(obj, type) return { of = obj.name } end,
          recoverObject = function(obj) add("recover " .. obj.name) end,
        }
        package.loaded.DemoText = { show = function(view) add("fill " .. view.name) end, close = function(view) add("empty " .. view.name) end }
        """;

    public DemoBarScriptTests()
    {
        state.DoString(StandIns, "stand-ins");
        var scripts = Path.Combine(ScriptHostFixture.RepositoryRoot(), "content", "scripts").Replace("\\", "/");
        state.DoString("package.path = '" + scripts + "/?.lua;' .. package.path");
    }

    public void Dispose() => state.Dispose();

    /// <summary>
    /// DEMO_NAME has to be set before the require, since the script already checks it while
    /// loading. The log crosses into C# as one string joined by '|', so a logged line must not
    /// contain that character; an empty log gives an empty list.
    /// </summary>
    private List<string> Run(string chunk, string? demoName = null)
    {
        if (demoName is not null) state.SetGlobal("DEMO_NAME", demoName);
        state.DoString("DemoBar = require('DemoBar')\n" + chunk + "\nLines = table.concat(Log, '|')", "test");
        return ((string)state.GetGlobal("Lines")!).Split('|', StringSplitOptions.RemoveEmptyEntries).ToList();
    }

    [Fact]
    public void A_button_opens_its_view_and_closes_the_one_open()
    {
        // This view names a bundle but no module, so its opening and closing show no fill or empty
        // line.
        var lines = Run("""
            DemoBar.views.other = { bundle = "ui_other_demo" }
            DemoBar.login()
            DemoBar.openView("text")
            DemoBar.openView("text")
            DemoBar.openView("other")
            DemoBar.openView("text")
            """);

        Assert.Equal([
            "load ui_demo_bar", "add ui_demo_bar", "print demo bar shown",
            "load ui_text_demo", "add ui_text_demo", "fill ui_text_demo", "print demo text shown",
            // The same button again keeps the view as it is.
            "empty ui_text_demo", "remove ui_text_demo", "recover ui_text_demo",
            "load ui_other_demo", "add ui_other_demo", "print demo other shown",
            "remove ui_other_demo", "recover ui_other_demo",
            "load ui_text_demo", "add ui_text_demo", "fill ui_text_demo", "print demo text shown",
        ], lines);
    }

    [Fact]
    public void The_name_given_to_the_executable_opens_its_view_at_the_login()
    {
        var lines = Run("DemoBar.login()", demoName: "text");
        Assert.Equal(["load ui_demo_bar", "add ui_demo_bar", "print demo bar shown",
            "load ui_text_demo", "add ui_text_demo", "fill ui_text_demo", "print demo text shown"], lines);
    }

    [Fact]
    public void An_unknown_name_is_refused_with_the_known_ones_and_nothing_opens()
    {
        // The bad name is reported when the script loads and again at the explicit openView, which
        // makes two errors; login itself adds none.
        var lines = Run("DemoBar.login()\nDemoBar.openView('nothing')", demoName: "nothing");
        // Checked once when the script loads, once when asked to open; the bar itself opens.
        // The known names, sorted: every view the bar has (text among them) and the world's scene.
        Assert.Equal(2, lines.Count(l => l.StartsWith("error demo: no demo view named 'nothing'; the known ones: ", StringComparison.Ordinal)
            && l.Contains("text", StringComparison.Ordinal) && l.EndsWith("world", StringComparison.Ordinal)));
        Assert.Equal(["load ui_demo_bar", "add ui_demo_bar", "print demo bar shown"], lines.Where(l => !l.StartsWith("error", StringComparison.Ordinal)));
    }

    [Fact]
    public void Leaving_the_first_scene_takes_the_bar_and_the_view_away()
    {
        var lines = Run("""
            DemoBar.login()
            DemoBar.openView("text")
            DemoBar.levelLoaded(1)
            DemoBar.levelLoaded(5)
            DemoBar.levelLoaded(5)
            """);
        // The first seven lines belong to the setup: three for the bar and four for the text view.
        // The view goes before the bar, and the repeated level adds nothing because both are
        // already gone.
        Assert.Equal(["empty ui_text_demo", "remove ui_text_demo", "recover ui_text_demo", "remove ui_demo_bar", "recover ui_demo_bar"],
            lines.Skip(7));
    }

    [Fact]
    public void A_view_that_does_not_load_is_logged_and_leaves_nothing_open()
    {
        var lines = Run("""
            DemoBar.views.missing = { bundle = "ui_missing" }
            DemoBar.openView("missing")
            DemoBar.closeView()
            """);
        // A failed load is not added to the manager, so the later closeView has nothing to remove
        // or recover.
        Assert.Equal(["load ui_missing", "error demo: the view ui_missing did not load"], lines);
    }

    /// <summary>
    /// Two forms of argument are accepted: a string is returned as it is, and a table gives its
    /// param field.
    /// </summary>
    [Theory]
    [InlineData("return DemoBar.value('text')", "text")]
    [InlineData("return DemoBar.value({ param = 'lists' })", "lists")]
    public void The_value_of_a_demo_event_is_its_text_or_the_click_records_parameter(string chunk, string expected)
    {
        state.DoString("DemoBar = require('DemoBar')");
        Assert.Equal(expected, state.DoString(chunk, "value", 1)[0]);
    }
}
