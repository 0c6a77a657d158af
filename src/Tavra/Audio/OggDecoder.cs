using NVorbis;

namespace Tavra;

/// <summary>
/// One Ogg Vorbis decoder over a file's bytes, giving the mixer's 48 kHz stereo: whole clips decode
/// through it once, streamed clips keep one for each playing source and read on as they play. A stream
/// that breaks mid-way ends there (silence), never with an exception into the mixer.
/// </summary>
internal sealed class OggDecoder : IDisposable
{
    private const int ChunkFrames = 2048;

    private readonly VorbisReader reader;
    private readonly Resampler resampler;
    private readonly float[] chunk;
    private int chunkFrames, chunkAt;
    private bool ended;

    public OggDecoder(byte[] bytes)
    {
        try
        {
            reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException("not an Ogg Vorbis file that can be read: " + e.Message);
        }
        if (reader.Channels is not (1 or 2))
        {
            reader.Dispose();
            throw new InvalidDataException($"{reader.Channels} channels are not read (only mono and stereo)");
        }
        if (reader.SampleRate is < WavReader.MinSampleRate or > WavReader.MaxSampleRate)
        {
            reader.Dispose();
            throw new InvalidDataException($"the sample rate {reader.SampleRate} Hz is outside {WavReader.MinSampleRate}..{WavReader.MaxSampleRate}");
        }
        resampler = new Resampler(reader.SampleRate, reader.Channels);
        chunk = new float[ChunkFrames * reader.Channels];
    }

    public static bool LooksLikeOgg(ReadOnlySpan<byte> bytes) => bytes.Length >= 4 && bytes[..4].SequenceEqual("OggS"u8);

    public int Channels => reader.Channels;

    public int SampleRate => reader.SampleRate;

    /// <summary>Frames of the file at its own rate.</summary>
    public long TotalFrames => reader.TotalSamples;

    /// <summary>Fills 48 kHz stereo frames; past the end of the file the last frame is held (the caller stops at the clip's length).</summary>
    public void Fill(Span<float> output)
    {
        int written = 0, frames = output.Length / 2;
        while (written < frames)
        {
            if (chunkAt == chunkFrames && !ended) Decode();
            int n = resampler.Process(chunk.AsSpan(0, chunkFrames * reader.Channels), ref chunkAt, output[(2 * written)..], ended);
            written += n;
            if (n == 0 && ended) break;
        }
    }

    /// <summary>Back to the start, for a loop.</summary>
    public void Rewind()
    {
        resampler.Reset();
        chunkFrames = chunkAt = 0;
        ended = false;
        try
        {
            reader.SeekTo(0);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ended = true;
        }
    }

    private void Decode()
    {
        chunkAt = 0;
        try
        {
            int read = reader.ReadSamples(chunk, 0, chunk.Length);
            chunkFrames = read / reader.Channels;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            chunkFrames = 0;
        }
        if (chunkFrames == 0) ended = true;
    }

    public void Dispose() => reader.Dispose();
}
