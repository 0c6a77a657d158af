namespace Client.Update;

/// <summary>The operation of a file in an update zip's patch list.</summary>
public enum FILE_TYPE
{
    MODIFY = 0,
    DELETE = 1,
    ADD = 2,
    UNKNOW = 3,
}
