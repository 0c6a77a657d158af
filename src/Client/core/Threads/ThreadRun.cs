namespace Client.Core;

/// <summary>An empty class that scripts can construct.</summary>
public sealed class ThreadRun
{
}
