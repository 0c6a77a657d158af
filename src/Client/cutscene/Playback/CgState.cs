namespace Client.Cutscene;

/// <summary>The state of a cut-scene, as it reports it to the manager.</summary>
public enum CgState
{
    INIT = 0,
    PLAY = 1,
    STOP = 2,
    END = 3,
}
