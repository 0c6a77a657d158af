namespace Tavra;

/// <summary>The one listener: the master level every voice is heard at. Sounds are not placed in space.</summary>
public static class AudioListener
{
    private static float volume = 1f;

    /// <summary>The master level, 0 to 1 (read by the mixing thread).</summary>
    public static float Volume
    {
        get => Volatile.Read(ref volume);
        set => Volatile.Write(ref volume, float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f));
    }

    internal static void Reset() => Volume = 1f;
}
