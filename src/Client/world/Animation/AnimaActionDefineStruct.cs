namespace Client.World;

/// <summary>One row of the action-event table: an event type, how many ';'-separated parameters it
/// takes and its default parameter text.</summary>
public sealed class AnimaActionDefineStruct
{
    public string eventType = "";
    public int paramCount;
    public string deafultParam = "";

    public static AnimaActionDefineStruct Create(string type, int count, string defaultParams) =>
        new() { eventType = type, paramCount = count, deafultParam = defaultParams };
}
