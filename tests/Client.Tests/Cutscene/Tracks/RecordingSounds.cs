using Client.UI;

namespace Client.Tests.Cutscene;

/// <summary>The sound layer as the tracks use it, writing down each sound with its release level.</summary>
internal sealed class RecordingSounds : IUISoundPlayer
{
    public readonly List<string> Played = new();

    public void playSound(string name, int releaseLevel) => Played.Add(name + "@" + releaseLevel);
}
