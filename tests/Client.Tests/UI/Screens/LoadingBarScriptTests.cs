/*
 * Runs one script against a toolkit bar, the update panel and the static loading limits, then
 * checks both the script's return values and the C# state it left behind. The components are
 * created in C#, stepped through one frame and handed over as globals, while UILoadProgress is
 * reached by its own name.
 */
using Client.Script;
using Client.Tests.Script;
using Client.UI;
using Tavra;
using Tavra.Widgets;
using Vesko;

namespace Client.Tests.UI;

/// <summary>What scripts reach of the toolkit bar and the loading displays, through their wrappers.</summary>
public sealed class LoadingBarScriptTests : IDisposable
{
    private readonly ScriptClientFixture script = new();

    public void Dispose()
    {
        // The limits are static and the script changes them, so they go back to offset 0 and
        // factor 1 for later tests.
        UILoadProgress.SetGlobalProgressLimit(0, 1);
        script.Dispose();
    }

    [Fact]
    public void Scripts_glide_a_bar_with_a_callback_and_drive_the_update_panel_and_the_shared_limits()
    {
        var bar = new SceneObject("bar").Add<CUIProgressBar>();
        var panel = new SceneObject("panel").Add<UIPartAssetLoadingView>();
        panel.label_tag_info = new SceneObject("tag").Add<WidgetLabel>();
        script.Host.Core.Clock.Advance(0.02);
        FrameDriver.Step();
        var state = script.State;
        state.SetGlobal("bar", bar);
        state.SetGlobal("panel", panel);
        var results = state.DoString("""
            local heard = {}
            bar.strEventID = "BAR_CHANGED"
            bar.sendType = 2
            bar:smoothToVaule(0, 0.5, function(b) heard[#heard + 1] = b end)
            panel:SetTagInfo("part 2")
            panel._add = true
            UILoadProgress.SetGlobalProgressLimit(0.5, 0.25)
            local ok = pcall(bar.updateValue, bar, "1", "0")
            return #heard, bar.RawValue, UILoadProgress.globalBaseProgress, ok
            """, "bars", 4);
        // Script numbers arrive as doubles. The callback has already run once when the script
        // returns, because the glide was given 0 as its first argument, and pcall yields false
        // because updateValue rejects strings.
        Assert.Equal(new object?[] { 1.0, 0.5, 0.5, false }, results);
        Assert.Equal("BAR_CHANGED", bar.strEventID);
        Assert.Equal(SEND_TYPE.BOTH, bar.sendType);
        Assert.Equal("part 2", panel.label_tag_info.Text);
        Assert.True(panel._add);
        Assert.Equal(0.25f, UILoadProgress.globalProgressPercent);
    }
}
