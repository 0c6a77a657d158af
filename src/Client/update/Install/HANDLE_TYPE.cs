namespace Client.Update;

/// <summary>The operation of one patch-list line.</summary>
public enum HANDLE_TYPE
{
    MODIFY = 0,
    DELETE = 1,
    ADD = 2,
    UNKNOW = 3,
}
