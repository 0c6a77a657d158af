namespace Client.Core;

/// <summary>The script loader's search patterns ("folder/?.lua"), set by the path table.</summary>
public interface IScriptSearchPaths
{
    /// <summary>The binding layer's script folder and its own library folder.</summary>
    void SetScriptFolders(string scriptFolder, string libraryFolder);

    /// <summary>Removes the pattern where it stands and appends it at the end.</summary>
    void MoveToEnd(string pattern);
}
