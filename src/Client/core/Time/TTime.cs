namespace Client.Core;

/// <summary>One entry of the event clock: posts its event every <see cref="duration"/> milliseconds.</summary>
public struct TTime
{
    public int id;
    /// <summary>Calls left; 0 or less means without end.</summary>
    public int times;
    public int duration;
    /// <summary>Due time in milliseconds of the engine's real time since start.</summary>
    public double nextTime;
    public string? strCallEvent;
}
