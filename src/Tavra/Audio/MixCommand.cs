namespace Tavra;

/// <summary>What the main thread asks of the mixer, queued so that neither side waits for the other.</summary>
internal readonly record struct MixCommand(MixCommandKind Kind, int Voice, AudioClip? Clip = null, OggDecoder? Stream = null,
    float Volume = 0, bool Loop = false);

internal enum MixCommandKind
{
    Play,
    Stop,
    SetVolume,
    SetLoop,
    StopAll,
}
