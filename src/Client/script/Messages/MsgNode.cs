namespace Client.Script;

/// <summary>One message of the bus: its id and its parameter.</summary>
public struct MsgNode
{
    public object? msg;
    public string? id;

    public MsgNode(string? id, object? msg)
    {
        this.msg = msg;
        this.id = id;
    }
}
