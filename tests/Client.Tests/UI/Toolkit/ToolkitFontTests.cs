/*
 * Checks how fonts are looked up by name and how a click on a label link becomes an event. The
 * font tests build an atlas object with a CFont list beside it and ask CFontManager, or make a
 * plain label and read its font. The link test uses a font of fixed advance so that click
 * positions can be worked out by hand, and collects events in a Root.
 */
using Client.UI;
using Tavra;
using Tavra.Widgets;

namespace Client.Tests.UI;

/// <summary>The toolkit's fonts by name and the toolkit label's links.</summary>
public sealed class ToolkitFontTests : IDisposable
{
    private readonly UITestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void An_atlas_font_is_found_by_name_in_the_atlas_font_list_and_empty_names_load_nothing()
    {
        var obj = new SceneObject("ui_atlas_face");
        var atlas = obj.Add<WidgetAtlas>();
        var list = obj.Add<CFont>();
        // The name "face" is given here; the system font's file only supplies real font data.
        var font = new Font("face", Font.System.FilePath!);
        list.LstFont.Add(font);
        var found = CFontManager.getAtlasFont(atlas, "face");
        Assert.NotNull(found);
        // A second lookup must return the same object, not a new wrapper around the font.
        Assert.Same(found, CFontManager.getAtlasFont(atlas, "face"));
        Assert.Null(CFontManager.getAtlasFont(atlas, "other"));
        Assert.Null(CFontManager.getInstance().getUIFont("face", ""));
        Assert.Null(CFontManager.getInstance().getUIFont("", "face"));
    }

    [Fact]
    public void A_label_without_an_atlas_name_gets_the_system_font_when_made()
    {
        var label = new SceneObject("label").Add<CUILabel>();
        // The font is there as soon as the component is added, without stepping a frame.
        Assert.Equal(CFontManager.getInstance().getSystemFont()!.Name, label.Font?.Name);
    }

    private sealed class Root : IWidgetEventRoot
    {
        public List<string> Sent { get; } = new();
        public void SendEvent(string eventName, Transform source, object? param, int position, string sendType, int eventType) =>
            Sent.Add(eventName + ":" + param + ":" + sendType);
    }

    [Fact]
    public void A_click_on_a_toolkit_link_sends_its_id_with_the_send_type_and_beside_it_nothing()
    {
        var obj = new SceneObject("label");
        var label = obj.Add<CUILabel>();
        // Each character is 10 wide, so "go " covers x 0 to 30 and "home" 30 to 70: x 45 hits the
        // link and x 5 does not.
        label.Font = new FixedAdvanceFont(20, 10);
        label.Width = 300;
        label.Height = 20;
        label.Pivot = WidgetPivot.TopLeft;
        label.Text = "go [url=home]home[/url]";
        var click = obj.Add<CRynClickLabel>();
        click.lblTarget = label;
        click.strEventID = "LINK";
        click.sendType = "BOTH";
        var root = new Root();
        // No root is set yet, so this click on the link has to pass without raising.
        click.ClickAt(new Vector3(45, -10, 0));
        Assert.Empty(root.Sent);
        click.setBaseRefresh(root);
        click.ClickAt(new Vector3(45, -10, 0));
        click.ClickAt(new Vector3(5, -10, 0));
        Assert.Equal(["LINK:home:BOTH"], root.Sent);
    }
}
