using System.Collections.Concurrent;
using System.Numerics;

namespace Tavra;

/// <summary>
/// Mixes every playing voice into stereo floats at 48 kHz, scaled by each voice's volume and the
/// listener's, and clamped to [-1, 1]. The main thread changes it only through a lock-free queue that
/// the mixing thread (the device's, or the main thread for the null output) drains at the start of each
/// buffer, so neither ever waits for the other; mixing allocates nothing once its voices exist.
/// </summary>
public sealed class AudioMixer
{
    public const int SampleRate = 48_000;

    private readonly ConcurrentQueue<MixCommand> commands = new();
    private readonly List<Voice> voices = [];
    private readonly Stack<Voice> spare = new();
    private float[] scratch = new float[2048];

    /// <summary>Voices playing as the mixing thread last saw them.</summary>
    public int PlayingVoices => Volatile.Read(ref playingVoices);

    private int playingVoices;

    internal void Post(in MixCommand command) => commands.Enqueue(command);

    /// <summary>Mixes the next frames into <paramref name="output"/> (interleaved stereo; what was in it is replaced).</summary>
    public void Mix(Span<float> output)
    {
        Drain();
        output.Clear();
        float master = AudioListener.Volume;
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var voice = voices[i];
            if (voice.Add(output, master, ref scratch)) continue;
            Remove(i);
        }
        Clamp(output);
        Volatile.Write(ref playingVoices, voices.Count);
    }

    private void Drain()
    {
        while (commands.TryDequeue(out var command))
        {
            int at = Find(command.Voice);
            switch (command.Kind)
            {
                case MixCommandKind.Play:
                    if (at >= 0) Remove(at);
                    var voice = spare.Count > 0 ? spare.Pop() : new Voice();
                    voice.Start(command.Voice, command.Clip!, command.Stream, command.Volume, command.Loop);
                    voices.Add(voice);
                    break;
                case MixCommandKind.Stop:
                    if (at >= 0) Remove(at);
                    break;
                case MixCommandKind.SetVolume:
                    if (at >= 0) voices[at].Volume = command.Volume;
                    break;
                case MixCommandKind.SetLoop:
                    if (at >= 0) voices[at].Loop = command.Loop;
                    break;
                case MixCommandKind.StopAll:
                    while (voices.Count > 0) Remove(voices.Count - 1);
                    break;
            }
        }
    }

    private int Find(int id)
    {
        for (int i = 0; i < voices.Count; i++)
            if (voices[i].Id == id) return i;
        return -1;
    }

    private void Remove(int at)
    {
        var voice = voices[at];
        voices[at] = voices[^1];
        voices.RemoveAt(voices.Count - 1);
        voice.End();
        spare.Push(voice);
    }

    private static void Clamp(Span<float> output)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated && output.Length >= Vector<float>.Count)
        {
            var low = new Vector<float>(-1f);
            var high = new Vector<float>(1f);
            var vectors = System.Runtime.InteropServices.MemoryMarshal.Cast<float, Vector<float>>(output);
            for (int v = 0; v < vectors.Length; v++) vectors[v] = Vector.Min(high, Vector.Max(low, vectors[v]));
            i = vectors.Length * Vector<float>.Count;
        }
        for (; i < output.Length; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
    }

    /// <summary>One playing clip, as the mixing thread keeps it.</summary>
    private sealed class Voice
    {
        public int Id;
        public float Volume;
        public bool Loop;
        private AudioClip? clip;
        private OggDecoder? stream;
        private long position;

        public void Start(int id, AudioClip clip, OggDecoder? stream, float volume, bool loop)
        {
            Id = id;
            this.clip = clip;
            this.stream = stream;
            Volume = volume;
            Loop = loop;
            position = 0;
        }

        public void End()
        {
            stream?.Dispose();
            stream = null;
            clip = null;
        }

        /// <summary>Adds the next frames; false once a clip that does not loop has ended.</summary>
        public bool Add(Span<float> output, float master, ref float[] scratch)
        {
            var c = clip!;
            long frames = c.Frames;
            if (frames == 0) return false;
            float gain = Volume * master;
            int done = 0, total = output.Length / 2;
            while (done < total)
            {
                int n = (int)Math.Min(total - done, frames - position);
                var target = output.Slice(2 * done, 2 * n);
                if (c.Samples is { } samples) Accumulate(target, samples.AsSpan((int)(2 * position), 2 * n), gain);
                else
                {
                    if (scratch.Length < 2 * n) scratch = new float[2 * n];
                    var decoded = scratch.AsSpan(0, 2 * n);
                    stream!.Fill(decoded);
                    Accumulate(target, decoded, gain);
                }
                position += n;
                done += n;
                if (position < frames) continue;
                if (!Loop) return false;
                // The loop wraps on the sample: the first frame follows the last.
                position = 0;
                stream?.Rewind();
            }
            return true;
        }

        private static void Accumulate(Span<float> target, ReadOnlySpan<float> source, float gain)
        {
            int i = 0;
            if (Vector.IsHardwareAccelerated && target.Length >= Vector<float>.Count)
            {
                var g = new Vector<float>(gain);
                int whole = target.Length - target.Length % Vector<float>.Count;
                for (; i < whole; i += Vector<float>.Count)
                    (new Vector<float>(target[i..]) + new Vector<float>(source[i..]) * g).CopyTo(target[i..]);
            }
            for (; i < target.Length; i++) target[i] += source[i] * gain;
        }
    }
}
