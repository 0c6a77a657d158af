namespace Client.Script;

/// <summary>One queued call of a state holder; pooled by the holder.</summary>
public sealed class LuaFunctionData
{
    public int IntEventType;
    public object? ObjParam;
    public string? StrFunctionName;
    public string? StrEvent;

    /// <summary>Clears the references; the event type stays.</summary>
    public void Release()
    {
        ObjParam = null;
        StrFunctionName = null;
        StrEvent = null;
    }
}
