namespace Tavra;

/// <summary>
/// Plays a clip through the mixer: volume, loop, play on creation, play, stop, and whether it plays.
/// Whether it plays is kept on the main thread from the time the audio layer advances each frame, the
/// same frames the null output mixes, so a clip that does not loop stops at its end there and on a
/// device alike. Disabling or destroying it stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? clip;
    private float volume = 1f;
    private bool loop;
    private bool playing;
    private long position;

    /// <summary>The clip played; changing it stops what plays.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            if (playing) Stop();
            clip = value;
        }
    }

    /// <summary>Its level, 0 to 1; changed at once while it plays.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            float v = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
            if (v == volume) return;
            volume = v;
            if (playing) Audio.Mixer.Post(new MixCommand(MixCommandKind.SetVolume, InstanceId, Volume: v));
        }
    }

    /// <summary>Whether the clip starts again at its end.</summary>
    public bool Loop
    {
        get => loop;
        set
        {
            if (loop == value) return;
            loop = value;
            if (playing) Audio.Mixer.Post(new MixCommand(MixCommandKind.SetLoop, InstanceId, Loop: value));
        }
    }

    /// <summary>Start playing when the object's first frame begins.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>True from <see cref="Play"/> until the clip ends (never, when it loops) or <see cref="Stop"/>.</summary>
    public bool IsPlaying => playing;

    /// <summary>Seconds into the clip.</summary>
    public double Time => (double)position / AudioMixer.SampleRate;

    /// <summary>Plays the clip from its start (again, when it plays already). Nothing without a clip or on an inactive object.</summary>
    public void Play()
    {
        if (clip is null || IsDestroyed) return;
        if (!Owner.ActiveInTree || !Enabled)
        {
            EngineLog.Warning($"audio source on {Owner.Name} is not active; it cannot play");
            return;
        }
        var stream = clip.IsStreamed ? clip.OpenStream() : null;
        Audio.Mixer.Post(new MixCommand(MixCommandKind.Play, InstanceId, clip, stream, volume, loop));
        position = 0;
        if (!playing) Audio.AddPlaying(this);
        playing = true;
    }

    /// <summary>Silences it at once.</summary>
    public void Stop()
    {
        if (!playing) return;
        playing = false;
        position = 0;
        Audio.RemovePlaying(this);
        Audio.Mixer.Post(new MixCommand(MixCommandKind.Stop, InstanceId));
    }

    /// <summary>The frames the mixer has played of it since the last frame; false once it ended.</summary>
    internal bool Advance(int frames)
    {
        long length = clip?.Frames ?? 0;
        position += frames;
        if (position < length) return true;
        if (loop && length > 0)
        {
            position %= length;
            return true;
        }
        playing = false;
        position = 0;
        return false;
    }

    protected override void Start()
    {
        if (PlayOnAwake && !playing) Play();
    }

    protected override void OnDisabled() => Stop();

    protected override void OnDestroyed() => Stop();
}
