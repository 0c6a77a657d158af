namespace Client.Update;

/// <summary>Loads a build scene alone, in place of the current ones (the world's scene manager).</summary>
public interface ISceneLoader
{
    void LoadSceneSingle(int index);
}
