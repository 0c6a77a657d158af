namespace Tavra;

/// <summary>Where the mix goes: the sound device, or the null output that keeps time (and may write a file).</summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>Called on the main thread each frame with the 48 kHz frames the frame's unscaled time
    /// owes; an output that mixes by itself (the device's thread) ignores it.</summary>
    void Advance(int frames);
}
