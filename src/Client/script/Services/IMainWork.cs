namespace Client.Script;

/// <summary>What the script host needs of the main work object.</summary>
public interface IMainWork
{
    /// <summary>The most messages handed to the main state in one frame.</summary>
    int msgCount { get; }

    /// <summary>The main state's holder, or null before it exists.</summary>
    IBaseLua? MainLua { get; }

    /// <summary>Takes the game back to the start screen (a restart).</summary>
    void backToStartView();
}
