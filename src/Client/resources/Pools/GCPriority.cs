namespace Client.Resources;

/// <summary>A release countdown: it counts down from its start level to 0, where its owner is due.</summary>
public sealed class GCPriority
{
    public int curLevel;
    public int sorLevel;
    /// <summary>A pinned countdown keeps its level.</summary>
    public bool isPinned;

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
