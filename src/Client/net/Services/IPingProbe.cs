namespace Client.Net;

/// <summary>One ping under way: done once an answer came or the ping gave up.</summary>
public interface IPingProbe
{
    bool IsDone { get; }

    /// <summary>The echo time in milliseconds; -1 while not done and when no answer came.</summary>
    int Time { get; }
}
