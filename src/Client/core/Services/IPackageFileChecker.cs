namespace Client.Core;

/// <summary>The existence test of installed files: in the data folder, or as entries of the
/// installed package through a zip handle that belongs to the calling thread.</summary>
public interface IPackageFileChecker
{
    /// <summary>A path under the package's base path is looked up as a package entry (that base
    /// replaced by "assets"); any other path as a plain file.</summary>
    bool CheckFileExists(string strFullPath, bool log);

    /// <summary>Whether the asset of a resource name exists, in the data folder or the package.</summary>
    bool CheckFileByName(string? strName);

    /// <summary>The calling thread's zip handle on the installed package (0 when none can be opened).</summary>
    IntPtr GetThreadCheckFilePtr();
}
