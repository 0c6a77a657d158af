using Client.Core;
using Client.DevTools;
using Client.UI;

namespace Client.Desktop.Tests;

/// <summary>The console's small window and the resource map in the window, over the start screen.</summary>
[Trait("Category", "Window")]
public sealed class ConsoleWindowTests() : EngineWindow("console")
{
    protected override void End()
    {
        DebugConsole.ResetScreenState();
        DebugConsole.setActive(false);
    }

    [Fact]
    public void The_unlocked_console_shows_its_frame_rate_window_and_the_map_its_buttons()
    {
        Engine.Reset();
        // A box an earlier test left queued would show, modal and dimming, over the screen.
        Client.UI.CMessageBox.ResetAll();
        using var window = new WindowHost(1280, 720, "console");
        // The buttons' colours are their resting ones: the display's pointer, where an earlier window test
        // left it, must not hover them.
        XPointer.MoveTo(1279, 719);
        StartScreen.Register("Tavra");
        window.RunFrame();
        var console = SceneObject.FindByPath("Root/" + StartScreen.ConsoleName)!;
        Assert.NotNull(console.Get<CSourceManagerMap>());

        var locked = Shoot(window, "locked.png");
        Assert.True(locked.IsNear(20, 8, StartScreen.BackgroundColor), "nothing of the console while locked: " + locked.At(20, 8));

        DebugConsole.setActive(true);
        var open = Shoot(window, "open.png");
        // The small window's title bar (56, 60, 74) at its top left.
        Assert.True(open.IsNear(20, 8, new Color(56 / 255f, 60 / 255f, 74 / 255f), 6), "title bar: " + open.At(20, 8));
        Assert.True(open.CountNear(1, 1, 110, 18, Color.White, 60) > 10, "the title's text");

        DebugConsole.SOURCE_MAP = true;
        var map = Shoot(window, "map.png");
        Assert.True(console.Get<CSourceManagerMap>()!.Enabled);
        // The map's "back" button (70, 72, 84) beside the time label; the small window is gone.
        Assert.True(map.IsNear(150, 30, new Color(70 / 255f, 72 / 255f, 84 / 255f), 6), "back button: " + map.At(150, 30));
        Assert.False(map.IsNear(20, 8, new Color(56 / 255f, 60 / 255f, 74 / 255f), 6), "no console window under the map");
    }
}
