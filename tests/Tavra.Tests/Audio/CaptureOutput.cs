namespace Tavra.Tests.Audio;

/// <summary>A null output that keeps every frame it mixed, for the tests to read.</summary>
public sealed class CaptureOutput(AudioMixer mixer) : IAudioOutput
{
    public List<float> Samples { get; } = [];

    public float Left(int frame) => Samples[2 * frame];

    public float Right(int frame) => Samples[2 * frame + 1];

    public int Frames => Samples.Count / 2;

    public float Peak(int from, int to)
    {
        float peak = 0;
        for (int i = 2 * from; i < 2 * to; i++) peak = Math.Max(peak, Math.Abs(Samples[i]));
        return peak;
    }

    public void Advance(int frames)
    {
        var buffer = new float[2 * frames];
        mixer.Mix(buffer);
        Samples.AddRange(buffer);
    }

    public void Dispose() { }

    /// <summary>Puts a capture in place of the engine's output.</summary>
    public static CaptureOutput Install()
    {
        var capture = new CaptureOutput(Tavra.Audio.Mixer);
        Tavra.Audio.UseOutput(capture);
        return capture;
    }
}
