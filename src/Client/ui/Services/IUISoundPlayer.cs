namespace Client.UI;

/// <summary>The sound layer as the UI's controls use it (the sounds manager implements it).</summary>
public interface IUISoundPlayer
{
    void playSound(string name, int releaseLevel);

    /// <summary>The same at a start volume in percent (effects' sounds); players without volumes ignore it.</summary>
    void playSound(string name, float startVolume, int releaseLevel) { }
}
