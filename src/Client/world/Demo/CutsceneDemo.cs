using Client.Cutscene;
using Tavra;

namespace Client.World;

/// <summary>
/// The world demo's cut-scene part (key X, or its legend entry "Cut-scene", a button): plays the sample
/// cut-scene 9002 with the skip button; it is on while the cut-scene plays and switching it off skips it.
/// It starts off, unlike the other parts.
/// </summary>
public static class CutsceneDemo
{
    public const string PartName = "cutscene";
    public const string ButtonText = "Cut-scene";
    public const int CutsceneId = 9002;

    public static readonly WorldDemoPart Part = new(PartName, Key.X, ButtonText, Play, _ => Skip())
    {
        StartsOff = true,
        IsButton = true,
    };

    private static void Play(WorldDemo _)
    {
        var manager = CgManager.instance;
        if (manager.current is not null)
        {
            Part.IsOn = false;
            return;
        }
        // Scene 5 started on its own has no start road that filled the script search list (filling it
        // again only puts the standard folders last).
        CgDevelopmentScene.EnsureScriptSearch();
        manager.Play(CutsceneId, Ended);
    }

    private static void Ended() => Part.IsOn = false;

    private static void Skip()
    {
        if (CgManager.instance.current is not null) CgManager.instance.Skip();
    }
}
