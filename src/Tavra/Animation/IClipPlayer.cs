namespace Tavra;

/// <summary>
/// Something that plays animation clips by name: the clip-list and state-machine players. UI and world
/// code asks through this, so it need not know which kind of player a model carries.
/// </summary>
public interface IClipPlayer
{
    /// <summary>True when a clip of that name can be played.</summary>
    bool HasClip(string name);

    /// <summary>The clip's length in seconds at speed 1; 0 when there is no such clip.</summary>
    float GetClipLength(string name);

    /// <summary>Plays the clip from where its state is; false (nothing changes) when there is no such clip.</summary>
    bool Play(string name);
}
