using System.Globalization;
using Client.Core;
using Tavra;

namespace Client.Audio;

/// <summary>
/// The part of every sound asset: an audio source with its clip, a play mode and a sound type. It plays
/// at its own volume times its category's and the master volume, and when it stops it leaves the
/// manager's registers and goes back to the source pool. A one-shot player notices in the physics steps
/// that its clip has ended and stops itself.
/// </summary>
public sealed class SoundPlayer : Component
{
    public enum PlayerMode
    {
        ONCE = 0,
        LOOP = 1,
    }

    public enum SoundType
    {
        SOUND = 0,
        MUSIC = 1,
    }

    /// <summary>The source that plays the clip; the asset may name it, else the one on the object (or a new one).</summary>
    public AudioSource? audioSource;

    public PlayerMode playerMode;

    public SoundType soundType;

    /// <summary>Start the clip as soon as the object is made (without the volumes, and without counting as playing).</summary>
    public bool isPlayAwake;

    /// <summary>Its own volume.</summary>
    public float volume = 1f;

    /// <summary>Registered as a single sound (by name) rather than a multi sound (by instance id).</summary>
    public bool single;

    private bool m_isPlay;

    public bool isPlay => m_isPlay;

    public string clipName => getClipName();

    protected override void Awake()
    {
        if (audioSource == null)
        {
            audioSource = Owner.Get<AudioSource>() ?? Owner.Add<AudioSource>();
            audioSource.PlayOnAwake = false;
        }
        audioSource.Loop = playerMode == PlayerMode.LOOP;
        if (isPlayAwake) audioSource.Play();
    }

    public void play()
    {
        if (!Owner.Active) Owner.Active = true;
        try
        {
            var source = audioSource;
            if (!source.IsAlive()) throw new InvalidOperationException("its audio source is gone");
            source!.Volume = volume * CSoundsManager.getVolume(soundType);
            source.Play();
            m_isPlay = true;
        }
        catch (Exception e)
        {
            DebugConsole.LogError(string.Format(CultureInfo.InvariantCulture, "sound play| name = {0} error = {1}", getClipName(), e.Message), 2);
        }
    }

    public void stop()
    {
        m_isPlay = false;
        if (audioSource.IsAlive()) audioSource!.Stop();
        if (Owner.IsAlive()) Owner.Active = false;
        CSoundsManager.stopSond(this);
    }

    public void setVolume(float value)
    {
        volume = value;
        resetVolume();
    }

    public void resetVolume()
    {
        if (m_isPlay && audioSource.IsAlive()) audioSource!.Volume = volume * CSoundsManager.getVolume(soundType);
    }

    public void setMode(PlayerMode mode)
    {
        playerMode = mode;
        if (audioSource.IsAlive()) audioSource!.Loop = mode == PlayerMode.LOOP;
    }

    public string getClipName() => audioSource.IsAlive() ? audioSource!.Clip?.Name ?? "" : "";

    // The end of a one-shot sound is noticed in the physics step after its clip ended.
    protected override void OnFixedStep()
    {
        if (playerMode != PlayerMode.ONCE || !m_isPlay) return;
        if (audioSource.IsAlive() && audioSource!.IsPlaying) return;
        stop();
    }
}
