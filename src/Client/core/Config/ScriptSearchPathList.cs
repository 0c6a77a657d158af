namespace Client.Core;

/// <summary>The default script search list: patterns kept in memory until the script host
/// installs its own loader's list.</summary>
public sealed class ScriptSearchPathList : IScriptSearchPaths
{
    private readonly List<string> _patterns = new();

    public string ScriptFolder { get; private set; } = "";
    public string LibraryFolder { get; private set; } = "";
    public IReadOnlyList<string> Patterns => _patterns;

    public void SetScriptFolders(string scriptFolder, string libraryFolder)
    {
        ScriptFolder = scriptFolder;
        LibraryFolder = libraryFolder;
    }

    public void MoveToEnd(string pattern)
    {
        _patterns.Remove(pattern);
        _patterns.Add(pattern);
    }
}
