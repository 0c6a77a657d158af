namespace Client.Update;

/// <summary>One update step of a package in the version list.</summary>
public struct Update_File_Info
{
    /// <summary>The version text of the step.</summary>
    public string version;
    /// <summary>Size of the step's zip in bytes, 0 when not given (or not a whole number of 0 or more).</summary>
    public long file_size;
    /// <summary>MD5 of the step's zip as lower-case hex, empty when not given.</summary>
    public string file_md5;
    /// <summary>The version, the zip field or the package name could reach outside the cache: the step fails.</summary>
    public bool unsafe_path;
}
