using Client.Core;

namespace Client.Net;

/// <summary>
/// Posts a call to be run later on one particular thread (the network thread, or the main thread of the
/// main script state). Completions of queued requests reach their script through it.
/// </summary>
public interface IThreadCallPoster
{
    void Post(EVENT_VOID call);
}
