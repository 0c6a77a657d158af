using System.Collections.Concurrent;
using Client.Platform;

namespace Client.Tests.Update;

/// <summary>A platform activity that keeps the first argument of every call: the check points the update code reports.</summary>
internal sealed class CheckPointRecorder : IPlatformActivity
{
    public readonly ConcurrentQueue<string> CheckPoints = new();
    public bool HasMethod(string name, int argumentCount) => true;
    public void Call(string name, IReadOnlyList<string> arguments) => CheckPoints.Enqueue(arguments[0]);

    /// <summary>Made the platform activity, with a bridge that hands it the queued check points each frame
    /// (its system-information poll slowed to once in 1000 s).</summary>
    public void Connect()
    {
        SDKEnter.Activity = this;
        new Tavra.SceneObject("bridge").Add<SDKEnter>()._updateTime = 1000;
    }
}
