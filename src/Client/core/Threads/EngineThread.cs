using Tavra;

namespace Client.Core;

/// <summary>Guards the operations that touch scenes, which belong to the main thread.</summary>
internal static class EngineThread
{
    public static void Require(string operation)
    {
        if (!EngineLog.IsMainThread)
            throw new InvalidOperationException(operation + " must run on the main thread");
    }
}
