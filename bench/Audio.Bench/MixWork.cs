using Tavra;
using Tavra.Tests.Audio;

namespace Audio.Bench;

/// <summary>
/// 32 voices of 16-bit stereo 48 kHz clips, each at its own volume, mixed into 1,024-frame buffers for
/// 60 s of sound: by the engine's mixer (clips decoded from WAV files when loaded, so it reads floats),
/// and by a hand loop over the same 16-bit samples that converts, scales, adds and clamps.
/// </summary>
internal sealed class MixWork
{
    public const int Voices = 32;
    public const int BufferFrames = 1024;
    public const int Seconds = 60;
    public const int ClipFrames = 48_000 * 3 + 123;
    public const int Buffers = Seconds * 48_000 / BufferFrames;

    private readonly short[][] pcm = new short[Voices][];
    private readonly float[] volumes = new float[Voices];
    private readonly int[] positions = new int[Voices];
    private readonly float[] buffer = new float[2 * BufferFrames];
    private readonly AudioMixer mixer = Tavra.Audio.Mixer;

    public MixWork()
    {
        var random = new Random(7);
        for (int v = 0; v < Voices; v++)
        {
            var samples = new float[2 * ClipFrames];
            for (int i = 0; i < samples.Length; i++) samples[i] = (float)(random.NextDouble() * 2 - 1) * 0.5f;
            var wav = TestWav.Make(samples, 2, 48_000, 16);
            pcm[v] = new short[samples.Length];
            Buffer.BlockCopy(wav, wav.Length - 2 * samples.Length, pcm[v], 0, 2 * samples.Length);
            volumes[v] = 0.02f + 0.03f * v / Voices;
            var source = new SceneObject("voice" + v).Add<AudioSource>();
            source.PlayOnAwake = false;
            source.Clip = AudioClip.FromBytes(wav, "voice" + v);
            source.Volume = volumes[v];
            source.Loop = true;
            source.Play();
        }
        mixer.Mix(buffer);
    }

    /// <summary>Bytes the engine's mixer allocated in the last round.</summary>
    public long MixerBytes { get; private set; }

    public void Engine()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int b = 0; b < Buffers; b++) mixer.Mix(buffer);
        MixerBytes = GC.GetAllocatedBytesForCurrentThread() - before;
    }

    public void HandLoop()
    {
        float master = AudioListener.Volume;
        for (int b = 0; b < Buffers; b++)
        {
            Array.Clear(buffer);
            for (int v = 0; v < Voices; v++)
            {
                var samples = pcm[v];
                float gain = volumes[v] * master / 32768f;
                int at = positions[v];
                for (int i = 0; i < buffer.Length; i++)
                {
                    buffer[i] += samples[at] * gain;
                    if (++at == samples.Length) at = 0;
                }
                positions[v] = at;
            }
            for (int i = 0; i < buffer.Length; i++) buffer[i] = Math.Clamp(buffer[i], -1f, 1f);
        }
    }
}
