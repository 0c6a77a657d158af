namespace Client.Core;

/// <summary>The file-name map that resolves a package path to its stored name.</summary>
public interface IResourceFileMap
{
    /// <summary>The stored path of <paramref name="strName"/>; the name itself when it has no
    /// entry; empty when the map was never loaded.</summary>
    string getFileName(string strName);
}
