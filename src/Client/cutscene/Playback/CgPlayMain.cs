using System.Globalization;
using Client.Core;
using Tavra;

namespace Client.Cutscene;

/// <summary>
/// The development scene's player: loads the scene named in the data folder's play file (line 1 the
/// scene, line 2 the cut-scene id), waits for the scene's root object, switches off its occlusion and
/// scene settings, and plays the cut-scene with the skip button. Without a usable play file it plays
/// cut-scene 9001 in "sce_sample".
/// </summary>
public sealed class CgPlayMain : Component
{
    public const string PlayFile = "/AssetProject/Editor/Editor/StoryEditor/Play/sceneLog.txt";
    public const string DefaultScene = "sce_sample";
    public const int DefaultCg = 9001;

    public string sceneName = "";
    public int cgId;
    public bool isInit;
    /// <summary>Only the engine's editor sets it; while false the world's shadow and view managers are removed.</summary>
    public bool isDelCS;

    public static string PlayFilePath => Application.DataFolder + PlayFile;

    protected override void Awake()
    {
        Owner.KeepAcrossSceneLoads();
        (sceneName, cgId) = ReadPlayFile(PlayFilePath);
        Scenes.Load(sceneName);
    }

    /// <summary>The scene and cut-scene a play file names, or the sample's when it is missing or malformed (logged).</summary>
    public static (string Scene, int Cg) ReadPlayFile(string path)
    {
        string why;
        try
        {
            if (!File.Exists(path)) why = "it is missing";
            else
            {
                string[] lines = File.ReadAllLines(path);
                string scene = lines.Length > 0 ? lines[0].Trim() : "";
                if (scene.Length > 0 && lines.Length > 1
                    && int.TryParse(lines[1].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int id))
                    return (scene, id);
                why = "it does not hold a scene name and a cut-scene id on its first two lines";
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = "it cannot be read (" + e.Message + ")";
        }
        DebugConsole.Log("the cut-scene play file " + path + " is not used: " + why + "; cut-scene "
            + DefaultCg.ToString(CultureInfo.InvariantCulture) + " plays in " + DefaultScene);
        return (DefaultScene, DefaultCg);
    }

    protected override void OnFrame()
    {
        if (!isInit && SceneObject.FindByName(sceneName) is { } scene)
        {
            ICgWorld.Current.SwitchOffSceneParts(scene);
            isInit = true;
            CgManager.instance.Play(cgId, true);
        }
        if (isDelCS) return;
        SceneObject.FindByName("CShadowManager")?.Destroy();
        SceneObject.FindByName("CViewManager")?.Destroy();
    }

    public void LoadDone()
    {
    }
}
