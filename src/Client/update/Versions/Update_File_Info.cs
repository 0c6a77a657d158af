namespace Client.Update;

/// <summary>One update step of a package in the version list.</summary>
public struct Update_File_Info
{
    /// <summary>The version text of the step.</summary>
    public string version;
    /// <summary>Size of the step's zip in bytes, 0 when not given.</summary>
    public int file_size;
    /// <summary>MD5 of the step's zip as lower-case hex, empty when not given.</summary>
    public string file_md5;
}
