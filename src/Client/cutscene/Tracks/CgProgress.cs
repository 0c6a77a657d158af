namespace Client.Cutscene;

/// <summary>
/// How far a timed change of a track has come: the scaled time since its key frame over its duration,
/// ending at 1. A move or turn of no length (or a negative one, which would run backwards for ever)
/// ends at the first update in which time passes; an attachment's negative duration never runs out.
/// </summary>
public static class CgProgress
{
    /// <summary>The progress of a move or turn; clears <paramref name="running"/> when it reaches its end.</summary>
    public static float Move(float passed, float duration, ref bool running)
    {
        float p = duration > 0f ? passed / duration : passed > 0f ? float.PositiveInfinity : 0f;
        if (p <= 1f) return p;
        running = false;
        return 1f;
    }

    /// <summary>The progress of how long something stays; a negative duration stays for ever.</summary>
    public static float Hold(float passed, float duration, ref bool running) =>
        duration < 0f ? 0f : Move(passed, duration, ref running);
}
