namespace Client.Resources;

/// <summary>One loaded source and its uses handed out and not yet given back.</summary>
public sealed class SourceCounterData
{
    public float Counter;
    public object? ObjData;

    public void Reset()
    {
        Counter = 0;
        ObjData = null;
    }
}
