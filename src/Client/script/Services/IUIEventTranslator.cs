namespace Client.Script;

/// <summary>The UI side of the message bus (the UI manager implements it).</summary>
public interface IUIEventTranslator
{
    void sendEvent(string strEventID, object? oParams, string sendType, int eventType);
    void updateUIInputByUser(string strViewName, IUpdateControl updateTarget, object? objValue);
}
