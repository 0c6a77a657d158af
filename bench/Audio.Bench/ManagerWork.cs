using Client.Audio;
using Tavra;

namespace Audio.Bench;

/// <summary>The sound manager with 32 one-shot sounds playing, stepped frame by frame on a virtual clock:
/// the bytes each physics step allocates (the players' end checks, the audio layer's frame, the null output's mix).</summary>
internal sealed class ManagerWork
{
    public const int Sounds = 32;
    public const int Steps = 2000;

    private readonly VirtualTimeSource clock;

    public ManagerWork(VirtualTimeSource clock)
    {
        this.clock = clock;
        var manager = CSoundsManager.getInstance();
        var clip = AudioClip.FromSamples("long", new float[48_000 * 120], 1, 48_000);
        for (int i = 0; i < Sounds; i++)
        {
            var obj = new SceneObject("wav_bench", active: false);
            obj.Add<AudioSource>().Clip = clip;
            obj.Add<SoundPlayer>();
            obj.Active = true;
            manager.multiSoundCallBack(obj, 0, null);
        }
        Step(100);
        if (manager.dicMultiAudio.Count != Sounds) throw new InvalidOperationException("the sounds did not all play");
    }

    public double BytesPerStep()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        int steps = Step(Steps);
        return (double)(GC.GetAllocatedBytesForCurrentThread() - before) / steps;
    }

    private int Step(int frames)
    {
        int steps = 0;
        for (int i = 0; i < frames; i++)
        {
            clock.Advance(0.02);
            FrameDriver.Step();
            steps += FrameDriver.FixedStepsThisFrame;
        }
        return steps;
    }
}
