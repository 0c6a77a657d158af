using Client.Script;
using Tavra;

namespace Client.UI;

/// <summary>What the refresh binding asks of a view: composing the events of its controls, and taking
/// values the user typed into its data.</summary>
public interface ICViewBase
{
    void sendEvent(string strEventID, Transform? transformTar, object? param, int pos, string sendType, int eventType);

    void updateUIInputByUser(IUpdateControl? updateTarget, object? objValue);
}
