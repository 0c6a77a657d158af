namespace Tavra;

/// <summary>The one way to ask whether an engine object is there: null and destroyed both answer false.</summary>
public static class AliveExtensions
{
    public static bool IsAlive(this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
