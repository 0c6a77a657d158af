using Tavra;

namespace Client.World;

/// <summary>One switchable part of the world demo: its name, its key, its legend line, and how it starts
/// and stops on a demo.</summary>
public sealed class WorldDemoPart(string name, Key key, string legend, Action<WorldDemo> start, Action<WorldDemo> stop)
{
    public string Name { get; } = name;
    public Key Key { get; } = key;
    public string Legend { get; } = legend;
    public bool IsOn { get; internal set; }
    /// <summary>Left off when a demo starts; its key or its legend line starts it.</summary>
    public bool StartsOff { get; init; }
    /// <summary>Its legend entry is a button on the legend's first line that switches it.</summary>
    public bool IsButton { get; init; }

    internal void Start(WorldDemo demo)
    {
        if (IsOn) return;
        IsOn = true;
        start(demo);
    }

    internal void Stop(WorldDemo demo)
    {
        if (!IsOn) return;
        IsOn = false;
        stop(demo);
    }
}
