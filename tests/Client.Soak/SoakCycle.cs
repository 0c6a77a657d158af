using Client.Script;
using Client.UI;
using Client.World;
using Tavra;

namespace Client.Soak;

/// <summary>
/// One cycle of the road, from a start of scene 0 to the next: the start-up with its update check, the
/// login, each view of the demo bar opened through its button and used, "World" to scene 5 with every
/// part of its legend switched on and off and the orbit camera dragged, then the restart to scene 0.
/// </summary>
public sealed class SoakCycle(SoakDriver driver, string content)
{
    // The demo bar's buttons (the bar along the top, 56 pixels high), pixels from the top left.
    public const int BarY = 28;
    public static readonly (string Name, int X)[] Views = [("text", 202), ("interaction", 346), ("sound", 490), ("lists", 634)];
    public const int WorldX = 1198;

    /// <summary>Voice messages sent so far, all cycles together.</summary>
    public int VoiceMessages { get; private set; }

    /// <summary>Frames each view, and each part of the world, is left to run.</summary>
    public int Dwell { get; init; } = 90;

    /// <summary>Runs cycle <paramref name="number"/> (counted from 1).</summary>
    public void Run(int number)
    {
        driver.WaitForLine("LUA: login ok");
        driver.WaitForLine("LUA: demo bar shown");
        foreach (var (name, x) in Views)
        {
            driver.TapUntil(x, BarY, () => driver.Log.Count("LUA: demo " + name + " shown") > 0, "the " + name + " view");
            UseView(name);
            driver.StepFrames(Dwell);
        }
        // The message box over the views, opened and closed as a script would.
        CMessageBox.show("The soak's box", "OK");
        driver.StepFrames(20);
        CMessageBox.close();
        driver.StepFrames(20);

        driver.TapUntil(WorldX, BarY, () => Scenes.Active.BuildIndex == WorldScene.BuildIndex, "scene 5 after \"World\"");
        driver.WaitForLine("LUA: world\tplayer ready");
        driver.PlayFile(Path.Combine(content, "demo", "world-drag.input"));
        driver.StepFrames(Dwell);
        foreach (var key in new[] { Key.K, Key.F, Key.O, Key.O })
        {
            driver.Press(key);
            driver.StepFrames(Dwell / 3);
        }
        foreach (var part in WorldDemo.Parts.ToList())
        {
            driver.Press(part.Key);
            if (part.Name == CutsceneDemo.PartName) PlayCutscene(part, skip: number % 2 == 0);
            else driver.StepFrames(Dwell);
            if (part.IsOn) driver.Press(part.Key);
            driver.StepFrames(10);
        }

        var work = ScriptServices.MainWork ?? throw new SoakFailure("no main work to restart");
        work.backToStartView();
    }

    // The world's cut-scene to its end, or switched off half-way (its skip).
    private void PlayCutscene(WorldDemoPart part, bool skip)
    {
        driver.StepUntil(() => part.IsOn, "the cut-scene's start");
        if (skip)
        {
            driver.StepFrames(CutsceneHalfFrames);
            driver.Press(part.Key);
        }
        driver.StepUntil(() => !part.IsOn, skip ? "the cut-scene's skip" : "the cut-scene's end");
    }

    // Half of cut-scene 9002's 15 s at 45 frames a second.
    private const int CutsceneHalfFrames = 337;

    public void UseView(string name)
    {
        switch (name)
        {
            case "sound":
                // The click button with its sound, the sound volume's slider, then one voice message
                // sent to the voice store and heard back.
                driver.Tap(222, 156);
                driver.StepFrames(10);
                driver.Tap(560, 368);
                driver.StepFrames(10);
                // Tapped again only until the exchange has begun: a tap after its end would send a second one.
                int texts = driver.Log.Count("LUA: voice text"), events = driver.Log.Count("LUA: voice VOICE_");
                driver.TapUntil(222, 436, () => driver.Log.Count("LUA: voice VOICE_") > events, "the voice message's first event");
                driver.WaitForLine("LUA: voice text", texts + 1);
                VoiceMessages += driver.Log.Count("LUA: voice text") - texts;
                break;
            case "lists":
                driver.StepFrames(30);
                driver.PlayFile(Path.Combine(content, "demo", "lists-drag.input"));
                break;
        }
    }
}
