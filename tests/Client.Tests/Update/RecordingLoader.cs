using Client.Update;

namespace Client.Tests.Update;

/// <summary>A scene loader that keeps the build index of each scene the update asked for.</summary>
internal sealed class RecordingLoader : ISceneLoader
{
    public readonly List<int> Loaded = [];
    public void LoadSceneSingle(int index) => Loaded.Add(index);
}
