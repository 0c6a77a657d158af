namespace Client.Resources;

/// <summary>A release countdown: it counts down from its start level to 0, where its owner is due.</summary>
public sealed class GCPriority
{
    public int curLevel;
    public int sorLevel;
    private bool _pinnedByHand;
    private int _loadPins;

    /// <summary>A pinned countdown keeps its level: pinned by hand (setting this), or by a load under
    /// way (<see cref="pin"/>); each load holds its own pin, so the first of two to end leaves it pinned.</summary>
    public bool isPinned
    {
        get => _pinnedByHand || _loadPins > 0;
        set => _pinnedByHand = value;
    }

    /// <summary>A load from the bundle starts.</summary>
    public void pin() => _loadPins++;

    /// <summary>A load from the bundle ended.</summary>
    public void unpin()
    {
        if (_loadPins > 0) _loadPins--;
    }

    public GCPriority(int level)
    {
        curLevel = level;
        sorLevel = level;
    }

    public void reset() => curLevel = sorLevel;

    public void update()
    {
        if (!isPinned && curLevel > 0) curLevel--;
    }
}
