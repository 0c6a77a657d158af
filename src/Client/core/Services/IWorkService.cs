namespace Client.Core;

/// <summary>
/// A service the main work creates, pumps and releases whose subsystem is reached through
/// <see cref="MainWorkServices"/>; every step does nothing unless the service overrides it.
/// </summary>
public interface IWorkService
{
    void init() { }

    /// <summary>Each frame (the UI manager) or each fixed step (the movement recorder).</summary>
    void onUpdate() { }

    void onLateUpdate() { }

    void release() { }
}
