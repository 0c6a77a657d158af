namespace Client.Resources;

/// <summary>One parked copy: its instance id and when it becomes due, in real seconds since start-up.</summary>
public sealed class SourcePoolData
{
    public int IntInstanceID;
    public float FlReleaseTime;
}
