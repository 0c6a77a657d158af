namespace Client.Audio;

/// <summary>What a voice completion hands the scripts; fields a completion does not fill stay unset (nil) or 0.</summary>
public struct StructVoiceData
{
    /// <summary>The name of the voice layer's completion code.</summary>
    public string? code;
    public string? filepath;
    /// <summary>The service's id of an uploaded message.</summary>
    public string? fileid;
    /// <summary>The recognised text.</summary>
    public string? result;
    /// <summary>The file's size in bytes.</summary>
    public int size;
    /// <summary>The message's length in seconds.</summary>
    public float seconds;
}
