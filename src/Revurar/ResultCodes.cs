namespace Revurar;

/// <summary>Negative results of the library; 0 is success everywhere.</summary>
public static class ResultCodes
{
    public const int Ok = 0;
    /// <summary>A null, unknown or closed handle, or an argument out of range.</summary>
    public const int BadArgument = -1;
    /// <summary>The file or entry does not exist.</summary>
    public const int NotFound = -2;
    /// <summary>The zip, patch or enciphered file is damaged or of a kind we do not read.</summary>
    public const int Corrupt = -3;
    /// <summary>Reading or writing a file failed.</summary>
    public const int IoError = -4;
    /// <summary>An entry name that would write outside the destination folder.</summary>
    public const int UnsafeName = -5;
    /// <summary>The key does not open the file (wrong key or altered bytes).</summary>
    public const int BadKey = -6;
    /// <summary>A feature the library refuses: zip passwords, zip64, unknown compression.</summary>
    public const int Unsupported = -7;
}
