namespace Client.Core;

/// <summary>The console's unlock-gesture watcher, started when the console runs its first frame.</summary>
public interface IConsoleGestureWatcher
{
    void Start(DebugConsole console);
}
