namespace Client.UI;

/// <summary>The sound layer as the UI's controls use it (the sounds manager implements it).</summary>
public interface IUISoundPlayer
{
    void playSound(string name, int releaseLevel);
}
