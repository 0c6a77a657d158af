using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tavra.Raylib;

/// <summary>
/// Streams the engine's mix to the sound device: one 48 kHz stereo float stream whose device thread
/// asks the mixer for each buffer. When no device opens (no sound card, as on CI) it warns once and
/// the null output keeps time instead.
/// </summary>
public sealed unsafe class DeviceAudioOutput : IAudioOutput
{
    // The device thread reaches the mixer through this: a native callback carries no managed state.
    private static AudioMixer? current;
    private static bool warned;

    private AudioStream stream;
    private bool open;

    private DeviceAudioOutput(AudioStream stream)
    {
        this.stream = stream;
        open = true;
    }

    /// <summary>The device output for the engine's mixer, or the null output (after one warning) when no device opens.</summary>
    public static IAudioOutput Open()
    {
        if (HasSoundSystem()) Raylib_cs.Raylib.InitAudioDevice();
        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            if (!warned) EngineLog.Warning("no sound device could be opened; sound is mixed and timed but not heard");
            warned = true;
            return new NullAudioOutput(Audio.Mixer);
        }
        Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(1024);
        var stream = Raylib_cs.Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, 2);
        current = Audio.Mixer;
        Raylib_cs.Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib_cs.Raylib.PlayAudioStream(stream);
        return new DeviceAudioOutput(stream);
    }

    // Without a sound server or a sound card the device library would only fill the terminal with its
    // failed tries; the answer is the same: no device.
    private static bool HasSoundSystem()
    {
        if (!OperatingSystem.IsLinux()) return true;
        string runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") ?? "";
        if (runtime.Length > 0 && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")))) return true;
        if (Environment.GetEnvironmentVariable("PULSE_SERVER") is { Length: > 0 }) return true;
        return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any();
    }

    // The device mixes on its own thread; the main thread's frames only move the sources' clocks.
    public void Advance(int frames) { }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        try
        {
            if (current is { } mixer) mixer.Mix(output);
            else output.Clear();
        }
        catch (Exception e)
        {
            // Nothing may unwind into the device's thread: this buffer is silence, the next tries again.
            output.Clear();
            EngineLog.Exception(e);
        }
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        current = null;
        Raylib_cs.Raylib.StopAudioStream(stream);
        Raylib_cs.Raylib.UnloadAudioStream(stream);
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}
