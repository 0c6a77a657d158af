namespace Client.Update;

/// <summary>The main work's restart (a component on the object "CMainwork"): fade out, release everything, load scene 0.</summary>
public interface IGameRestart
{
    void backToStartView();
}
